using System.Numerics;

namespace Kayma.Game.Assets;

// Surfaces swept through rows of points: car bodies and cabins lofted along the car, tyres turned round the axle.
public sealed partial class LowPolyMesh
{
    /// <summary>One flat triangle, its front along the outward side; a sliver with no area adds nothing.</summary>
    public LowPolyMesh Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-10f) return this;
        bool flip = Vector3.Dot(n, outward) < 0f;
        var normal = Vector3.Normalize(flip ? -n : n);
        int i = vertices.Count;
        foreach (var v in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            vertices.Add(v);
            normals.Add(normal);
            colors.Add(color);
        }
        if (flip) triangles.AddRange([i, i + 2, i + 1]);
        else triangles.AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>
    /// A flat quad that may fold or close to a triangle where two corners meet (an arch's wall, a pillar's foot):
    /// its normal comes from the diagonals, a corner pair that meets leaves a triangle, no area leaves nothing.
    /// </summary>
    public LowPolyMesh Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 color)
    {
        const float Meet = 1e-8f;
        bool ab = Vector3.DistanceSquared(a, b) < Meet, bc = Vector3.DistanceSquared(b, c) < Meet;
        bool cd = Vector3.DistanceSquared(c, d) < Meet, da = Vector3.DistanceSquared(d, a) < Meet;
        int met = (ab ? 1 : 0) + (bc ? 1 : 0) + (cd ? 1 : 0) + (da ? 1 : 0);
        if (met > 1) return this;
        if (ab) return Triangle(a, c, d, outward, color);
        if (bc) return Triangle(a, b, d, outward, color);
        if (cd || da) return Triangle(a, b, c, outward, color);
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-10f) return this;
        // A quad whose corners do not lie in one plane is two faces: each keeps the normal of its own corners, as a
        // dent's recomputed normals will.
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        if (n1.LengthSquared() > 1e-12f && n2.LengthSquared() > 1e-12f && Vector3.Distance(Vector3.Normalize(n1), Vector3.Normalize(n2)) > 1e-4f)
            return Triangle(a, b, c, outward, color).Triangle(a, c, d, outward, color);
        return FlatQuad(a, b, c, d, n, outward, color);
    }

    /// <summary>
    /// Faces between consecutive rows of points (each row the same length): row k's points j and j+1 with
    /// row k+1's. <paramref name="closed"/> also joins each row's last point to its first. A face turns away
    /// from the middle of its two rows' <paramref name="insides"/> (a point within the solid at each row).
    /// </summary>
    public LowPolyMesh Loft(IReadOnlyList<Vector3[]> rows, bool closed, IReadOnlyList<Vector3> insides, Vector4 color)
    {
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            var r0 = rows[k];
            var r1 = rows[k + 1];
            var inside = (insides[k] + insides[k + 1]) / 2f;
            int n = closed ? r0.Length : r0.Length - 1;
            for (int j = 0; j < n; j++)
            {
                int m = (j + 1) % r0.Length;
                var mid = (r0[j] + r0[m] + r1[j] + r1[m]) / 4f;
                Facet(r0[j], r0[m], r1[m], r1[j], mid - inside, color);
            }
        }
        return this;
    }

    /// <summary>A flat convex polygon as a fan from its first corner.</summary>
    public LowPolyMesh Polygon(ReadOnlySpan<Vector3> corners, Vector3 outward, Vector4 color)
    {
        for (int i = 1; i + 1 < corners.Length; i++) Triangle(corners[0], corners[i], corners[i + 1], outward, color);
        return this;
    }

    /// <summary>
    /// A profile of (radius, x) points turned round the X axis through <paramref name="center"/> in
    /// <paramref name="segments"/> steps (a tyre, a rim's barrel). Each step of the profile shows the side
    /// (dx, −dr) of its direction: walked from a tyre's inner bead over the tread to its outer bead, outwards.
    /// </summary>
    public LowPolyMesh Lathe(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, Vector4 color, float turn = 0f)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = turn + MathF.Tau * s / segments, a1 = turn + MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            for (int j = 0; j + 1 < profile.Length; j++)
            {
                Vector2 p = profile[j], q = profile[j + 1];
                var outward = mid * (q.Y - p.Y) + Vector3.UnitX * -(q.X - p.X);
                var x0 = new Vector3(p.Y, 0, 0);
                var x1 = new Vector3(q.Y, 0, 0);
                Facet(center + x0 + d0 * p.X, center + x1 + d0 * q.X, center + x1 + d1 * q.X, center + x0 + d1 * p.X, outward, color);
            }
        }
        return this;
    }

    /// <summary>A flat disc facing along ±X (a wheel's inner side, a hub cap).</summary>
    public LowPolyMesh DiscX(Vector3 center, float radius, int segments, float facing, Vector4 color, float turn = 0f)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = turn + MathF.Tau * s / segments, a1 = turn + MathF.Tau * (s + 1) / segments;
            Triangle(center, center + new Vector3(0, MathF.Cos(a0), MathF.Sin(a0)) * radius, center + new Vector3(0, MathF.Cos(a1), MathF.Sin(a1)) * radius, new Vector3(facing, 0, 0), color);
        }
        return this;
    }

    /// <summary>Sets the colours of the vertices built since <paramref name="from"/> by their position.</summary>
    public LowPolyMesh Shade(int from, Func<Vector3, Vector4> color)
    {
        for (int i = from; i < colors.Count; i++) colors[i] = color(vertices[i]);
        return this;
    }

    /// <summary>A flat disc of <paramref name="segments"/> sides facing along <paramref name="normal"/> (a round lamp).</summary>
    public LowPolyMesh Disc(Vector3 center, Vector3 normal, float radius, int segments, Vector4 color)
    {
        var n = Vector3.Normalize(normal);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n));
        var w = Vector3.Cross(n, u);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            Triangle(center, center + (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius, center + (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius, n, color);
        }
        return this;
    }

    /// <summary>A box with its edges cut off at 45° by <paramref name="bevel"/> (bumpers, sills, mirrors).</summary>
    public LowPolyMesh BevelBox(Vector3 center, Vector3 size, float bevel, Vector4 color)
    {
        var h = size / 2f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        Vector3[] Ring(float z, float inset)
        {
            float x = h.X - inset, y = h.Y - inset, c = b;
            return
            [
                center + new Vector3(x, -y + c, z), center + new Vector3(x, y - c, z), center + new Vector3(x - c, y, z), center + new Vector3(-x + c, y, z),
                center + new Vector3(-x, y - c, z), center + new Vector3(-x, -y + c, z), center + new Vector3(-x + c, -y, z), center + new Vector3(x - c, -y, z),
            ];
        }
        var rows = new[] { Ring(-h.Z, b * 0.7f), Ring(-h.Z + b, 0f), Ring(h.Z - b, 0f), Ring(h.Z, b * 0.7f) };
        var inside = new[] { center, center, center, center };
        Loft(rows, true, inside, color);
        Polygon(rows[0], -Vector3.UnitZ, color);
        return Polygon(rows[3], Vector3.UnitZ, color);
    }
}
