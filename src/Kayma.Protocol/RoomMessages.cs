using MemoryPack;

namespace Kayma.Protocol;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class CreateRoom : IMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
    /// <summary>0 leaves the maximum to the server's cap.</summary>
    [MemoryPackOrder(1)] public byte MaxPlayers { get; set; }
    [MemoryPackOrder(2)] public bool IsVisible { get; set; } = true;
    [MemoryPackOrder(3)] public bool IsOpen { get; set; } = true;
    /// <summary>Join the room if it exists instead of refusing.</summary>
    [MemoryPackOrder(4)] public bool JoinIfExists { get; set; }
    /// <summary>The scene the room starts with: a room made again after its node was lost keeps its match.</summary>
    [MemoryPackOrder(5)] public string Scene { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class JoinRoom : IMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LeaveRoom : IMessage;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomLeft : IMessage;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class PlayerInfo
{
    [MemoryPackOrder(0)] public int Number { get; set; }
    [MemoryPackOrder(1)] public string Nickname { get; set; } = "";
    [MemoryPackOrder(2)] public Dictionary<string, PropertyValue> Properties { get; set; } = [];
}

/// <summary>Everything a joiner needs to catch up: players, host, the loaded scene and live objects.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomJoined : IMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
    [MemoryPackOrder(1)] public byte MaxPlayers { get; set; }
    [MemoryPackOrder(2)] public bool IsVisible { get; set; }
    [MemoryPackOrder(3)] public bool IsOpen { get; set; }
    [MemoryPackOrder(4)] public int LocalNumber { get; set; }
    [MemoryPackOrder(5)] public int HostNumber { get; set; }
    [MemoryPackOrder(6)] public PlayerInfo[] Players { get; set; } = [];
    [MemoryPackOrder(7)] public string Scene { get; set; } = "";
    [MemoryPackOrder(8)] public ObjectSpawned[] Objects { get; set; } = [];
    [MemoryPackOrder(9)] public bool Created { get; set; }
    /// <summary>The room's state did not fit one packet: <see cref="RoomJoinedMore"/> pieces follow.</summary>
    [MemoryPackOrder(10)] public bool More { get; set; }
    /// <summary>The room's state again for a client that took its session back: it catches up rather than joins.</summary>
    [MemoryPackOrder(11)] public bool Resumed { get; set; }
}

/// <summary>The rest of a large room's join, in order; the join completes with the piece that has no more after it.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomJoinedMore : IMessage
{
    [MemoryPackOrder(0)] public PlayerInfo[] Players { get; set; } = [];
    [MemoryPackOrder(1)] public ObjectSpawned[] Objects { get; set; } = [];
    [MemoryPackOrder(2)] public bool More { get; set; }
}

public enum RoomOperation : byte { Create = 0, Join = 1 }

public static class RoomErrorCodes
{
    public const short NameTaken = 32766;
    public const short Full = 32765;
    public const short Closed = 32764;
    public const short NotFound = 32758;
    public const short BadRequest = -2;
    public const short AlreadyInRoom = -3;
    /// <summary>The client's own: the request could not be sent, the connection being down.</summary>
    public const short NotConnected = -4;
    /// <summary>The client's own: no answer came in time, or the connection died under the request.</summary>
    public const short NoAnswer = -5;
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomRefused : IMessage
{
    [MemoryPackOrder(0)] public RoomOperation Operation { get; set; }
    [MemoryPackOrder(1)] public short Code { get; set; }
    [MemoryPackOrder(2)] public string Message { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class PlayerEntered : IMessage
{
    [MemoryPackOrder(0)] public PlayerInfo Player { get; set; } = new();
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class PlayerLeft : IMessage
{
    [MemoryPackOrder(0)] public int Number { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class HostChanged : IMessage
{
    [MemoryPackOrder(0)] public int Number { get; set; }
}

/// <summary>Client to server: the sender's own properties. Server to client: someone's changed properties.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SetProperties : IMessage
{
    /// <summary>The player whose properties these are; the server only accepts the sender's own number.</summary>
    [MemoryPackOrder(0)] public int Number { get; set; }
    [MemoryPackOrder(1)] public Dictionary<string, PropertyValue> Properties { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class PropertiesChanged : IMessage
{
    [MemoryPackOrder(0)] public int Number { get; set; }
    [MemoryPackOrder(1)] public Dictionary<string, PropertyValue> Properties { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SetRoomFlags : IMessage
{
    [MemoryPackOrder(0)] public bool? IsVisible { get; set; }
    [MemoryPackOrder(1)] public bool? IsOpen { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomFlagsChanged : IMessage
{
    [MemoryPackOrder(0)] public bool IsVisible { get; set; }
    [MemoryPackOrder(1)] public bool IsOpen { get; set; }
}

/// <summary>Host to server: load this scene for the room.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LoadScene : IMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SceneLoaded : IMessage
{
    [MemoryPackOrder(0)] public string Name { get; set; } = "";
}
