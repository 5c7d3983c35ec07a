/*
 * Each builder fills a MeshData with vertices, adds triangles by vertex index together with the
 * outward normal of the face, and turns it into a mesh at the end. Vertices are shared where the
 * surface runs on smoothly and added again where the normal or the texture coordinate must break,
 * as at cylinder rims and at the seam of round shapes. Segment, ring and cell counts that are too
 * small are raised to a working minimum instead of being rejected.
 */
using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>
/// Procedural meshes with normals, texture coordinates and vertex colours, centred on the origin.
/// Faces are wound clockwise seen from the front, as every mesh of the game.
/// </summary>
public static partial class MeshBuilder
{
    static Vector4 Or(Vector4? c) => c ?? Vector4.One;

    /// <summary>A box of the given size; each face maps the texture once (or once per uvPerMetre metres).</summary>
    public static Mesh Box(Vector3 size, Vector4? color = null, float uvPerMetre = 0f)
    {
        var d = new MeshData();
        var h = size * 0.5f;
        var col = Or(color);
        Face(d, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, col, uvPerMetre);
        Face(d, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, col, uvPerMetre);
        Face(d, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, col, uvPerMetre);
        Face(d, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, col, uvPerMetre);
        Face(d, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, col, uvPerMetre);
        Face(d, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, col, uvPerMetre);
        return d.ToMesh("box");

        static void Face(MeshData d, Vector3 n, Vector3 u, Vector3 v, Vector3 h, Vector4 col, float uvPerMetre)
        {
            // The dot product picks the half size along this axis, so u and v must be positive
            // unit axes.
            var hu = u * Vector3.Dot(u, h);
            var hv = v * Vector3.Dot(v, h);
            // Repeats follow the full edge length: a 4 m edge at uvPerMetre 2 has half length 2,
            // giving 2 * 2 / 2 = 2 repeats.
            var uv = uvPerMetre > 0 ? new Vector2(hu.Length() * 2 / uvPerMetre, hv.Length() * 2 / uvPerMetre) : Vector2.One;
            // Abs keeps the distance positive so that n alone sets the side. For the -X face of a
            // box 4 wide, the centre is -1 * 2 = -2; without Abs the signs would cancel and put it
            // at +2.
            d.Quad(n * Vector3.Dot(Vector3.Abs(n), h), hu, hv, n, col, uv);
        }
    }

    /// <summary>A cylinder standing on the Y axis, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Vector4? color = null)
    {
        // With two segments, neighbouring side normals would be opposite and their sum below would
        // be zero, which cannot be normalised.
        segments = Math.Max(3, segments);
        var d = new MeshData();
        var col = Or(color);
        float h = height * 0.5f;
        // One step past the last segment repeats the first position with u = 1, so the last strip
        // does not run the texture backwards to 0. Each step adds a bottom vertex at 2i and a top
        // one at 2i + 1.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            d.Add(n * radius + new Vector3(0, -h, 0), n, new((float)i / segments, 0), col);
            d.Add(n * radius + new Vector3(0, h, 0), n, new((float)i / segments, 1), col);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = i * 2;
            // The average of both edge normals points straight out of the flat strip between them.
            var n = Vector3.Normalize(d.Normals[b] + d.Normals[b + 2]);
            d.Triangle(b, b + 1, b + 3, n);
            d.Triangle(b, b + 3, b + 2, n);
        }
        Cap(d, h, Vector3.UnitY);
        Cap(d, -h, -Vector3.UnitY);
        return d.ToMesh("cylinder");

        void Cap(MeshData d, float y, Vector3 n)
        {
            // Caps need their own vertices because their normals run along Y, not outwards. The
            // centre comes first, then the rim, which the triangles join as a fan.
            int centre = d.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f), col);
            int first = d.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                d.Add(p * radius + new Vector3(0, y, 0), n, new(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f), col);
            }
            for (int i = 0; i < segments; i++) d.Triangle(centre, first + i, first + i + 1, n);
        }
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Vector4? color = null)
    {
        segments = Math.Max(3, segments);
        // A single ring would span pole to pole, where opposite normals sum to zero in the face
        // normal below.
        rings = Math.Max(2, rings);
        var d = new MeshData();
        var col = Or(color);
        for (int r = 0; r <= rings; r++)
        {
            // Phi runs from the top pole (v = 1) to the bottom one (v = 0). Each pole is a whole
            // row of vertices at one point, so every segment keeps its own u there.
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                d.Add(n * radius, n, new((float)s / segments, 1f - (float)r / rings), col);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                var n = Vector3.Normalize(d.Normals[a] + d.Normals[b + 1]);
                // At a pole two corners of the cell meet, so one of its triangles has no area and
                // is left out. With 24 segments and 16 rings, 768 - 48 = 720 triangles remain.
                if (r > 0) d.Triangle(a, a + 1, b + 1, n);
                if (r < rings - 1) d.Triangle(a, b + 1, b, n);
            }
        return d.ToMesh("sphere");
    }

    /// <summary>
    /// A flat plane in XZ facing up, divided into cells (for fog and lighting detail, or to be bent later);
    /// the texture repeats uvRepeat times across it.
    /// </summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Vector4? color = null, float uvRepeat = 1f)
    {
        // At least one cell each way, since the counts divide below.
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var d = new MeshData();
        var col = Or(color);
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = (float)x / cellsX, fz = (float)z / cellsZ;
                d.Add(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new(fx * uvRepeat, fz * uvRepeat), col);
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Cells share their corner vertices, so bending the plane opens no gaps. With
                // cellsX = 2 a row has 3 vertices, and cell (1, 1) has a = 4 and b = 7, giving
                // triangles 4, 7, 8 and 4, 8, 5.
                int a = z * row + x, b = a + row;
                d.Triangle(a, b, b + 1, Vector3.UnitY);
                d.Triangle(a, b + 1, a + 1, Vector3.UnitY);
            }
        return d.ToMesh("plane");
    }
}
