using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>One connected client of either service, owned by the server thread.</summary>
internal sealed class Session(IClientLink link, byte service, string name, ServerSettings settings)
{
    /// <summary>The connection now; a resumed session moves to its client's new one.</summary>
    public IClientLink Link { get; set; } = link;
    public byte Service { get; } = service;
    /// <summary>Nickname (multiplayer) or user id (chat).</summary>
    public string Name { get; } = name;
    public bool Closed { get; set; }
    /// <summary>When the connection was taken, Environment.TickCount64; a resumed session keeps its first.</summary>
    public long ConnectedAt { get; } = Environment.TickCount64;
    /// <summary>Its connection was lost; it keeps its room until <see cref="DetachedUntil"/> for a resume.</summary>
    public bool Detached { get; set; }
    public long DetachedUntil { get; set; }
    /// <summary>Nothing can be sent to it now.</summary>
    public bool Gone => Closed || Detached;
    public System.Net.IPAddress Address { get; set; } = System.Net.IPAddress.None;
    /// <summary>Takes the session back on a new connection; multiplayer only, empty until it is started.</summary>
    public byte[] ResumeToken { get; set; } = [];
    public string TokenKey { get; set; } = "";
    static int serials;
    /// <summary>Names this session in events that travel between nodes.</summary>
    public int Serial { get; } = Interlocked.Increment(ref serials);

    public RateLimiter Requests = new(settings.RequestsPerSecond, settings.RequestBurst);
    public RateLimiter States = new(settings.StatesPerSecond, settings.StateBurst);
    public RateLimiter ReplayPieces = new(settings.ReplayPiecesPerSecond, Math.Max(settings.ReplayPiecesPerSecond, 1));
    /// <summary>Replays coming in pieces ahead of their chains, one per map; made with the first, as few sessions send one.</summary>
    public Dictionary<string, Leaderboards.ReplayPieces> Uploads => field ??= new(StringComparer.Ordinal);

    // multiplayer
    public bool InLobby { get; set; }
    public Room? Room { get; set; }
    public int Number { get; set; }
    public Dictionary<string, PropertyValue> Properties => field ??= new(StringComparer.Ordinal);
    /// <summary>A non-host's flag write was refused and logged once.</summary>
    public bool FlagsRefused { get; set; }
    /// <summary>A room request waits on the directory.</summary>
    public bool RoomPending { get; set; }

    // chat
    /// <summary>Made with the first use: a multiplayer session never has one.</summary>
    public HashSet<string> Channels => field ??= new(StringComparer.Ordinal);
    public int Status { get; set; }
    public string? StatusMessage { get; set; }
}
