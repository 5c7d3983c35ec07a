using System.Numerics;
using MemoryPack;

namespace Kayma.Protocol;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SpawnObject : IMessage
{
    /// <summary>Chosen by the owner in its own block (number × <see cref="ViewIds.Block"/>), so it can use the view at once.</summary>
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public string Template { get; set; } = "";
    [MemoryPackOrder(2)] public Vector3 Position { get; set; }
    [MemoryPackOrder(3)] public Quaternion Rotation { get; set; } = Quaternion.Identity;
    [MemoryPackOrder(4)] public byte Group { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ObjectSpawned : IMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public int Owner { get; set; }
    [MemoryPackOrder(2)] public string Template { get; set; } = "";
    [MemoryPackOrder(3)] public Vector3 Position { get; set; }
    [MemoryPackOrder(4)] public Quaternion Rotation { get; set; } = Quaternion.Identity;
    [MemoryPackOrder(5)] public byte Group { get; set; }
}

/// <summary>View ids are allocated by their owner in a block of its player number; the server checks the block.</summary>
public static class ViewIds
{
    public const int Block = 100_000;
    public static int OwnerOf(int viewId) => viewId / Block;
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class DestroyObject : IMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ObjectDestroyed : IMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
}

/// <summary>
/// The owner's object state, sent unreliable-sequenced. Time is the sender's clock in seconds,
/// used to interpolate on the receivers. The server checks it and relays it re-encoded, so nothing
/// but these members reaches the room.
/// </summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ObjectState : IMessage
{
    [MemoryPackOrder(0)] public int ViewId { get; set; }
    [MemoryPackOrder(1)] public double Time { get; set; }
    [MemoryPackOrder(2)] public Vector3 Position { get; set; }
    [MemoryPackOrder(3)] public Quaternion Rotation { get; set; } = Quaternion.Identity;
    [MemoryPackOrder(4)] public Vector3 Velocity { get; set; }
    [MemoryPackOrder(5)] public Vector3 AngularVelocity { get; set; }
    // Order 6 carried the car's inputs as a fixed struct; it stays unused.
    /// <summary>The object's own extra state (a car's pedals and lights), opaque to everyone but the game; at most <see cref="MaxExtraBytes"/>.</summary>
    [MemoryPackOrder(7)] public byte[] Extra { get; set; } = [];

    public const int MaxExtraBytes = 32;
}
