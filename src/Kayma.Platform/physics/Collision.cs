using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

/// <summary>
/// A point where two colliders touch, on the receiver's own surface. The normal points from the other collider
/// toward the receiver; the separation is negative while they overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a collision notification carries: the other collider, the contacts and the relative velocity
/// (receiver's minus other's). The engine reuses one instance per touching pair; copy what must outlive the call.
/// </summary>
public sealed class Collision
{
    // Jitter keeps at most four contacts per pair: room for them from the start.
    internal readonly List<ContactPoint> ContactList = new(4);

    public Collider Collider { get; internal set; } = null!;
    public IReadOnlyList<ContactPoint> Contacts => ContactList;
    public Vector3 RelativeVelocity { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedBody;
}
