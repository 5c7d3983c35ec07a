/*
 * Carries one ray hit by value; body and transform are read through Collider, so Transform needs
 * it set.
 */
using System.Numerics;

namespace Kayma.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly RigidBody? RigidBody => Collider?.AttachedBody;
    public readonly Engine.Transform Transform => Collider.Transform;
}
