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

/// <summary>The car's control inputs, carried with its motion so copies drive the same way.</summary>
[MemoryPackable]
public partial struct CarInputs
{
    public float AccelForward;
    public float AccelBack;
    public float Steer;
    public bool Brake;
    public bool Shift;
    /// <summary>The police car's light bar.</summary>
    public bool Lights;
}

/// <summary>
/// The owner's object state, sent unreliable-sequenced. Time is the sender's clock in seconds,
/// used to interpolate on the receivers; the server relays it untouched.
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
    [MemoryPackOrder(6)] public CarInputs Inputs { get; set; }
}
