using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

public enum ProbeResult { Pending, Reachable, Unreachable }

/// <summary>
/// A question to the service that only tells whether it answers and would take this client (this game's version,
/// its name), so the menu can say so before it leaves for the lobby. The server answers it with a refusal of its
/// own kind and never makes it a session, so it holds no name the lobby's connection then needs. Poll it once a frame.
/// </summary>
public sealed class ServerProbe : IDisposable
{
    readonly ServiceConnection? connection;

    public ProbeResult Result { get; private set; }
    /// <summary>Why the service could not be reached, when it could not.</summary>
    public DisconnectCause Cause { get; private set; }
    /// <summary>The server's own words when it refused (e.g. another game version); empty otherwise.</summary>
    public string Reason { get; private set; } = "";
    public string Address { get; }

    internal ServerProbe(ServiceSettings settings, ConnectRequest hello)
    {
        Address = settings.Address;
        var c = new ServiceConnection(settings, hello);
        c.Connected = () =>
        {
            Result = ProbeResult.Reachable;
            c.Close();
        };
        c.Disconnected = (cause, reason) =>
        {
            if (Result != ProbeResult.Pending) return;
            if (c.Farewell == FarewellCode.ProbeAnswered) { Result = ProbeResult.Reachable; return; }
            Result = ProbeResult.Unreachable;
            Cause = cause;
            if (cause == DisconnectCause.ConnectionRefused) Reason = reason;
        };
        if (c.Start()) connection = c;
        else
        {
            Result = ProbeResult.Unreachable;
            Cause = DisconnectCause.ConnectionFailed;
        }
    }

    public void Poll() => connection?.Poll();

    public void Dispose() => connection?.Shutdown();
}

public sealed partial class MultiplayerClient
{
    /// <summary>Starts asking whether the configured service answers; the client's own connection is untouched.</summary>
    public ServerProbe Probe() => new(Settings, new ConnectRequest { Service = ProtocolInfo.ServiceMultiplayer, GameVersion = GameVersion, Name = nickname, Probe = true });
}
