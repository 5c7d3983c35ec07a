using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

// The dent itself: every vertex of a mesh visited once, those near the impact pushed in world space.
public sealed partial class VehicleDamage
{
    bool Dent(Mesh mesh, in Matrix4x4 localToWorld, Vector3 origin, Vector3 centre, float force, DentNormals normals)
    {
        Matrix4x4.Invert(localToWorld, out var worldToLocal);
        var verts = mesh.Vertices;
        // The range test runs in the mesh's own space when its scale is uniform: one subtraction and a dot per vertex.
        var sx = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length();
        var sy = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length();
        var sz = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length();
        bool uniform = sx > 1e-6f && MathF.Abs(sx - sy) < 1e-4f * sx && MathF.Abs(sx - sz) < 1e-4f * sx;
        var localOrigin = Vector3.Transform(origin, worldToLocal);
        float localRange2 = uniform ? sqrDemRange / (sx * sx) : 0f;
        bool moved = false;
        for (int i = 0; i < verts.Length; i++)
        {
            if (uniform && !(Vector3.DistanceSquared(verts[i], localOrigin) < localRange2)) continue;
            var world = Vector3.Transform(verts[i], localToWorld);
            var toVertex = world - origin;
            float d2 = toVertex.LengthSquared();
            if (!(d2 < sqrDemRange)) continue;
            var toCentre = centre - world;
            toCentre.Y = 0f;
            float d = Math.Clamp(d2 / sqrDemRange, 0f, 1f);
            float moveDelta = force * (1f - d) * maxMoveDelta;
            var direction = SlerpDirection(toVertex, toCentre, impactDirManipulator);
            if (moveDelta <= 0f || direction == Vector3.Zero) continue;
            verts[i] += Vector3.TransformNormal(direction * moveDelta, worldToLocal);
            normals.Moved(mesh, i);
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// The unit direction a fraction t of the way from a to b along the great circle; a zero vector gives way
    /// to the other, and two zero vectors give zero.
    /// </summary>
    public static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f) return lb < 1e-6f ? Vector3.Zero : b / lb;
        if (lb < 1e-6f) return a / la;
        var ua = a / la;
        var ub = b / lb;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        float theta = MathF.Acos(dot);
        if (theta < 1e-4f) return ua;
        var rel = ub - ua * dot;
        if (rel.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular will do.
            rel = Vector3.Cross(ua, MathF.Abs(ua.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        rel = Vector3.Normalize(rel);
        return Vector3.Normalize(ua * MathF.Cos(theta * t) + rel * MathF.Sin(theta * t));
    }
}
