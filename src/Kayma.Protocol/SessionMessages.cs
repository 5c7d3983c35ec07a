using MemoryPack;

namespace Kayma.Protocol;

/// <summary>
/// Sent once a multiplayer connection is up: the token that takes the session back after a lost connection, and
/// where else the cluster can be reached should this node be gone.
/// </summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SessionStarted : IMessage
{
    [MemoryPackOrder(0)] public byte[] ResumeToken { get; set; } = [];
    /// <summary>The public "HOST:PORT" of every live node, this one first.</summary>
    [MemoryPackOrder(1)] public string[] Nodes { get; set; } = [];
}

/// <summary>The session came back on a new connection; a <see cref="RoomJoined"/> with Resumed set follows when it is in a room.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SessionResumed : IMessage
{
    [MemoryPackOrder(0)] public bool InRoom { get; set; }
}
