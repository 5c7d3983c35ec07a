using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Assets;

/// <summary>Builds flat-shaded low-poly meshes from boxes, wedges and cylinders with vertex colours.</summary>
public sealed partial class LowPolyMesh
{
    readonly List<Vector3> vertices = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector4> colors = [];
    readonly List<int> triangles = [];

    /// <summary>One flat quad; the winding is chosen so its front faces along the outward normal.</summary>
    public LowPolyMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        return FlatQuad(a, b, c, d, n, outward, color);
    }

    /// <summary>The quad's four corners with the one normal <paramref name="n"/> turned outward, wound to face it.</summary>
    LowPolyMesh FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector3 outward, Vector4 color)
    {
        bool flip = Vector3.Dot(n, outward) < 0f;
        var normal = Vector3.Normalize(flip ? -n : n);
        int i = vertices.Count;
        foreach (var v in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            vertices.Add(v);
            normals.Add(normal);
            colors.Add(color);
        }
        if (flip) triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        else triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    public LowPolyMesh Box(Vector3 center, Vector3 size, Vector4 color) => Frustum(center, size, size.X, size.Z, color);

    /// <summary>A box whose top face is narrowed to topWidth × topLength (cabins, bonnets).</summary>
    public LowPolyMesh Frustum(Vector3 center, Vector3 size, float topWidth, float topLength, Vector4 color, float topShiftZ = 0f)
    {
        var h = size / 2f;
        float tx = topWidth / 2f, tz = topLength / 2f;
        Vector3 B(float x, float z) => center + new Vector3(x, -h.Y, z);
        Vector3 T(float x, float z) => center + new Vector3(x, h.Y, z + topShiftZ);
        Vector3[] bottom = [B(-h.X, -h.Z), B(h.X, -h.Z), B(h.X, h.Z), B(-h.X, h.Z)];
        Vector3[] top = [T(-tx, -tz), T(tx, -tz), T(tx, tz), T(-tx, tz)];
        Quad(top[0], top[1], top[2], top[3], Vector3.UnitY, color);
        Quad(bottom[0], bottom[1], bottom[2], bottom[3], -Vector3.UnitY, color);
        for (int k = 0; k < 4; k++)
        {
            int m = (k + 1) % 4;
            var mid = (bottom[k] + bottom[m] + top[k] + top[m]) / 4f - center;
            Quad(bottom[k], bottom[m], top[m], top[k], mid, color);
        }
        return this;
    }

    /// <summary>A cylinder along X (wheels, tyres, rims).</summary>
    public LowPolyMesh CylinderX(Vector3 center, float radius, float width, int segments, Vector4 color)
    {
        float hw = width / 2f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var l = center - new Vector3(hw, 0, 0);
            var r = center + new Vector3(hw, 0, 0);
            Quad(l + p0, r + p0, r + p1, l + p1, (p0 + p1) / 2f, color);
            Quad(r, r, r + p0, r + p1, Vector3.UnitX, color);
            Quad(l, l, l + p1, l + p0, -Vector3.UnitX, color);
        }
        return this;
    }

    /// <summary>A disc in the plane perpendicular to Z (a steering wheel rim) built of thin boxes.</summary>
    public LowPolyMesh RingZ(Vector3 center, float radius, float thickness, int segments, Vector4 color)
    {
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * (s + 0.5f) / segments;
            var p = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            float len = 2f * MathF.PI * radius / segments;
            bool horizontal = MathF.Abs(MathF.Sin(a)) > 0.7f;
            Box(p, horizontal ? new Vector3(len, thickness, thickness) : new Vector3(thickness, len, thickness), color);
        }
        return this;
    }

    /// <summary>
    /// A flat plate on a wheel's face: radial from <paramref name="inner"/> to <paramref name="outer"/> at an angle
    /// around X, <paramref name="width"/> across and <paramref name="depth"/> along X (spokes, a rim's lip).
    /// </summary>
    public LowPolyMesh PlateX(Vector3 center, float angle, float inner, float outer, float width, float depth, Vector4 color)
    {
        var r = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
        var t = new Vector3(0, -MathF.Sin(angle), MathF.Cos(angle)) * (width / 2f);
        var x = new Vector3(depth / 2f, 0, 0);
        Vector3 P(float radial, float side, float along) => center + r * radial + t * side + x * along;
        Vector3[] c = [P(inner, -1, -1), P(outer, -1, -1), P(outer, 1, -1), P(inner, 1, -1), P(inner, -1, 1), P(outer, -1, 1), P(outer, 1, 1), P(inner, 1, 1)];
        Quad(c[0], c[1], c[2], c[3], -Vector3.UnitX, color);
        Quad(c[4], c[5], c[6], c[7], Vector3.UnitX, color);
        Quad(c[1], c[2], c[6], c[5], r, color);
        Quad(c[0], c[3], c[7], c[4], -r, color);
        Quad(c[0], c[1], c[5], c[4], -t, color);
        Quad(c[3], c[2], c[6], c[7], t, color);
        return this;
    }

    /// <summary>
    /// Bakes shade into the vertex colours built so far: each colour times <paramref name="occlusion"/> of its
    /// position and normal, so a tint applied later (a material's colour) still multiplies the shaded paint.
    /// </summary>
    /// <summary>Vertices built so far: where a later <see cref="Occlude"/> may start, to shade only what follows.</summary>
    public int VertexCount => vertices.Count;

    public LowPolyMesh Occlude(Func<Vector3, Vector3, float> occlusion, int from = 0)
    {
        for (int i = from; i < colors.Count; i++)
        {
            float k = Math.Clamp(occlusion(vertices[i], normals[i]), 0f, 1f);
            var c = colors[i];
            colors[i] = new Vector4(c.X * k, c.Y * k, c.Z * k, c.W);
        }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
