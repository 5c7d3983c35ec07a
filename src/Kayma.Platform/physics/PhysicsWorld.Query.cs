using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kayma.Platform.Physics;

// Ray casts through Jitter's tree, with layer masks and an optional body to ignore (a car's own wheels).
// Mesh triangles are tested here with a watertight test instead of Jitter's own, which lets a ray through a
// shared vertex or edge slip between the triangles; the nearer of the two answers wins.
public sealed partial class PhysicsWorld
{
    int queryMask;
    bool queryTriggers;
    Jitter2.Dynamics.RigidBody? queryIgnore;
    DynamicTree.RayCastFilterPre preFilter = null!;
    TriangleRay.Frame queryRay;
    float triangleLambda;
    TriangleShape? triangleHit;

    void InitQueries() => preFilter = AcceptRayProxy;

    /// <summary>The query's mask, trigger and ignored-body rules: shared by rays and sphere sweeps.</summary>
    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !ShapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if (queryIgnore is not null && s.RigidBody == queryIgnore) return false;
        return (queryMask & (1 << (c.Layer & 31))) != 0;
    }

    /// <summary>A ray's filter: mesh triangles are answered here by the watertight test and kept from Jitter's own.</summary>
    bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (!AcceptProxy(proxy)) return false;
        if (proxy is not TriangleShape triangle) return true;
        triangle.GetWorldVertices(out var p0, out var p1, out var p2);
        if (TriangleRay.Intersect(queryRay, p0.ToV(), p1.ToV(), p2.ToV(), triangleLambda, out float t))
        {
            triangleLambda = t;
            triangleHit = triangle;
        }
        return false;
    }

    /// <summary>The nearest collider along a ray within maxDistance whose layer is in the mask; triggers are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, null, hitTriggers, out hit);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!origin.IsFinite() || !direction.IsFinite() || !(maxDistance > 0f)) return false;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryIgnore = ignore?.Body;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        queryRay = new TriangleRay.Frame(origin, dir);
        triangleLambda = max;
        triangleHit = null;
        bool found = World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, preFilter, null, out var proxy, out JVector normal, out float lambda);
        queryIgnore = null;
        var mesh = triangleHit;
        triangleHit = null;
        if (mesh is not null && (!found || triangleLambda < lambda))
        {
            mesh.GetWorldVertices(out var p0, out var p1, out var p2);
            var face = Vector3.Cross(p1.ToV() - p0.ToV(), p2.ToV() - p0.ToV());
            proxy = mesh;
            normal = Vector3.Normalize(face).ToJ();
            lambda = triangleLambda;
            found = true;
        }
        if (!found || proxy is not RigidBodyShape s || !ShapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV();
        hit.Distance = lambda;
        hit.Collider = c;
        return true;
    }
}
