using Kayma.Platform.Multiplayer;

namespace Kayma.Platform.Chat;

public enum ChatTransport { Udp }

/// <summary>Who the chat client is.</summary>
public sealed class ChatAuthValues(string userId)
{
    public string UserId { get; } = userId;
}

/// <summary>Where the chat lives; the same server as the multiplayer service, under the same game version.</summary>
public sealed class ChatSettings(ServiceSettings server, string appVersion)
{
    public ServiceSettings Server { get; } = server;
    public string AppVersion { get; } = appVersion;

    /// <summary>The chat of the node the multiplayer session is on (any node of a cluster carries every channel).</summary>
    public static ChatSettings From(MultiplayerClient multiplayer) => new(multiplayer.Node, multiplayer.GameVersion);
}
