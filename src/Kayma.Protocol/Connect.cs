using MemoryPack;

namespace Kayma.Protocol;

/// <summary>Sent as the connection request's payload, so the server can refuse before any state exists.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ConnectRequest
{
    [MemoryPackOrder(0)] public int ProtocolVersion { get; set; } = ProtocolInfo.Version;
    [MemoryPackOrder(1)] public byte Service { get; set; }
    [MemoryPackOrder(2)] public string GameVersion { get; set; } = "";
    /// <summary>The nickname for the multiplayer service, the user id for chat.</summary>
    [MemoryPackOrder(3)] public string Name { get; set; } = "";
    /// <summary>A redirect's ticket from another node: the connection then joins the ticket's room at once.</summary>
    [MemoryPackOrder(4)] public byte[]? Ticket { get; set; }
    /// <summary>The token of a session this client had on the node, to take it back after a lost connection.</summary>
    [MemoryPackOrder(5)] public byte[]? ResumeToken { get; set; }
    /// <summary>Only asks whether the server would take this client: answered with <see cref="FarewellCode.ProbeAnswered"/>, never a session.</summary>
    [MemoryPackOrder(6)] public bool Probe { get; set; }
}

public enum FarewellCode : byte
{
    None = 0,
    ProtocolMismatch = 1,
    GameVersionMismatch = 2,
    BadName = 3,
    ServerFull = 4,
    ServerShutdown = 5,
    Malformed = 6,
    LimitExceeded = 7,
    BadRequest = 8,
    /// <summary>A redirect ticket that is forged, expired or meant for another node or player.</summary>
    BadTicket = 9,
    /// <summary>A resume token that names no session here (the node restarted, or the session expired).</summary>
    ResumeFailed = 10,
    /// <summary>A probe's answer: the server would have taken this client.</summary>
    ProbeAnswered = 11,
}

/// <summary>Rides on a refusal or a server-side disconnect so the client can say why.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class Farewell
{
    [MemoryPackOrder(0)] public FarewellCode Code { get; set; }
    [MemoryPackOrder(1)] public string Text { get; set; } = "";
}
