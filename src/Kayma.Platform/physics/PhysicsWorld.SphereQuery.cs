using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kayma.Platform.Physics;

// Sphere sweeps and overlaps through Jitter's tree, with the ray casts' layer mask and ignored body.
public sealed partial class PhysicsWorld
{
    DynamicTree.SweepCastFilterPre? sweepFilter;

    /// <summary>
    /// The nearest collider that a sphere of the radius meets when moved from origin along direction, at most
    /// maxDistance; triggers and the ignored body are skipped. A sphere that starts overlapping a collider hits it at
    /// distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!origin.IsFinite() || !direction.IsFinite() || !(radius > 0f) || !(maxDistance >= 0f) || float.IsPositiveInfinity(radius)) return false;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = false;
        queryIgnore = ignore?.Body;
        sweepFilter ??= AcceptProxy;
        var o = origin.ToJ();
        var d = dir.ToJ();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = World.DynamicTree.SweepCastSphere(radius, in o, in d, max, sweepFilter, null,
            out var proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !ShapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit.Distance = lambda;
        // The met collider stands still, so its contact point is where the sphere touches it.
        hit.Point = lambda > 0f ? pointB.ToV() : origin;
        // Jitter's normal points from the sphere toward what it met; the hit's faces the sphere.
        hit.Normal = -normal.ToV();
        hit.Collider = c;
        return true;
    }

    /// <summary>True when a sphere at center touches a collider on the mask (triggers and the ignored body skipped).</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, RigidBody? ignore = null) =>
        // A sweep too short to reach anything new: only a sphere already touching hits.
        SphereCast(center, radius, Vector3.UnitY, 1e-4f, layerMask, ignore, out _);
}
