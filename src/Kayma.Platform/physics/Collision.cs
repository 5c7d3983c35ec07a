using System.Numerics;

namespace Kayma.Platform.Physics;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a collision notification carries: the other collider, the contacts and the relative velocity.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public required IReadOnlyList<ContactPoint> Contacts { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
