using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>
/// Triangle mesh data with writable vertices, normals, tangents, colours, texture coordinates and triangles.
/// The renderer uploads it again only when <see cref="Version"/> changed.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector4[] Tangents { get; set; } = [];
    public Vector4[] Colors { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Clockwise when seen from the front, in the game's left-handed frame.</summary>
    public int[] Triangles { get; set; } = [];
    public Bounds Bounds { get; private set; }
    /// <summary>True for meshes rewritten every frame (skid marks, dents): the renderer keeps a dynamic buffer.</summary>
    public bool Dynamic { get; set; }
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;

    /// <summary>The renderer's handle of the uploaded buffers.</summary>
    internal object? Gpu;

    /// <summary>Tells the renderer the arrays changed.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void SetBounds(Bounds bounds) => Bounds = bounds;

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(n);
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Clockwise winding in a left-handed frame: this cross product points out of the front face.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
