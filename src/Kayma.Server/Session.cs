using LiteNetLib;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>One connected client of either service, owned by the server thread.</summary>
internal sealed class Session(NetPeer peer, byte service, string name, ServerSettings settings)
{
    public NetPeer Peer { get; } = peer;
    public byte Service { get; } = service;
    /// <summary>Nickname (multiplayer) or user id (chat).</summary>
    public string Name { get; } = name;
    public bool Closed { get; set; }
    public System.Net.IPAddress Address { get; init; } = System.Net.IPAddress.None;
    /// <summary>When the connection was taken, Environment.TickCount64.</summary>
    public long ConnectedAt { get; } = Environment.TickCount64;
    static int serials;
    /// <summary>Names this session in events that travel between nodes.</summary>
    public int Serial { get; } = Interlocked.Increment(ref serials);

    public RateLimiter Requests = new(settings.RequestsPerSecond, settings.RequestBurst);
    public RateLimiter States = new(settings.StatesPerSecond, settings.StateBurst);

    // multiplayer
    public bool InLobby { get; set; }
    public Room? Room { get; set; }
    public int Number { get; set; }
    public Dictionary<string, PropertyValue> Properties { get; } = new(StringComparer.Ordinal);
    /// <summary>A non-host's flag write was refused and logged once.</summary>
    public bool FlagsRefused { get; set; }

    // chat
    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);
    public int Status { get; set; }
    public string? StatusMessage { get; set; }
}
