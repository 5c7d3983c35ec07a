/*
 * Carries the lobby's traffic: empty messages whose type is their whole content, the room list,
 * and two totals. A receiver keeps its own table of rooms and merges each RoomListChanged into it,
 * because after the first push a room missing from Rooms is unchanged, not gone. The
 * MemoryPackOrder numbers are the wire layout, so a new member needs a new number.
 */
using MemoryPack;

namespace Kayma.Protocol;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class JoinLobby : IMessage;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LeaveLobby : IMessage;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LobbyJoined : IMessage;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LobbyLeft : IMessage;

/// <summary>One room as the lobby sees it.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomListing
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
    [MemoryPackOrder(1)] public int PlayerCount { get; set; }
    [MemoryPackOrder(2)] public byte MaxPlayers { get; set; }
    [MemoryPackOrder(3)] public bool IsOpen { get; set; } = true;
    [MemoryPackOrder(4)] public bool IsVisible { get; set; } = true;
    /// <summary>
    /// Since an absent room means no change, a room's end has to travel as an entry of its own.
    /// </summary>
    [MemoryPackOrder(5)] public bool Removed { get; set; }
}

/// <summary>Only the rooms that changed since the last push; the first push after joining holds them all.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomListChanged : IMessage
{
    [MemoryPackOrder(0)] public RoomListing[] Rooms { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class OnlineCounts : IMessage
{
    [MemoryPackOrder(0)] public int Rooms { get; set; }
    [MemoryPackOrder(1)] public int Players { get; set; }
}
