namespace Kayma.Platform.Multiplayer;

/// <summary>Why a service connection ended, for the disconnect callbacks of both clients.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The game asked for it.</summary>
    DisconnectByClientLogic,
    /// <summary>The server could not be reached.</summary>
    ConnectionFailed,
    /// <summary>The server refused the connection (version, name, full); the reason text says which.</summary>
    ConnectionRefused,
    /// <summary>The server stopped answering.</summary>
    Timeout,
    /// <summary>The server dropped this client (bad request, broken limit).</summary>
    DisconnectByServer,
    /// <summary>The server shut down and said so.</summary>
    ServerShutdown,
}
