using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// Splits a mesh's triangles until no edge is longer than a limit, so that a dent a few decimetres wide has
/// vertices to move. Edges are split at their midpoints in every triangle that shares them (matched by position),
/// so faces stay closed; a hard edge keeps its two vertex copies, each with its own normal and colour. The copy
/// a car dents is also faceted, so the dent shows its folds.
/// </summary>
public static class MeshRefiner
{
    struct Vertex { public Vector3 Pos, Normal; public Vector4 Color, Tangent; public Vector2 Uv; }

    static readonly Dictionary<(string, int, int, Vector3, float), Mesh> refined = [];
    static readonly Lock gate = new();

    /// <summary>
    /// The refined and faceted form of a mesh, worked out once per shape and process and then copied: every car
    /// of a model is built from the same recipe, so a car that joins mid-game does not stall the frame.
    /// </summary>
    public static Mesh RefinedCopy(Mesh source, float maxEdge)
    {
        var sum = Vector3.Zero;
        foreach (var v in source.Vertices) sum += v;
        var key = (source.Name, source.VertexCount, source.Triangles.Length, sum, maxEdge);
        Mesh? shape;
        lock (gate) refined.TryGetValue(key, out shape);
        if (shape is null)
        {
            shape = Facet(Refine(source, maxEdge));
            lock (gate) refined[key] = shape;
        }
        return Copy(shape);
    }

    /// <summary>A copy whose vertices and normals can change without touching the original.</summary>
    public static Mesh Copy(Mesh m)
    {
        var copy = new Mesh
        {
            Name = m.Name,
            Dynamic = m.Dynamic,
            Vertices = (Vector3[])m.Vertices.Clone(),
            Normals = (Vector3[])m.Normals.Clone(),
            Tangents = (Vector4[])m.Tangents.Clone(),
            Colors = m.Colors,
            UVs = m.UVs,
            Triangles = m.Triangles,
        };
        copy.RecalculateBounds();
        return copy;
    }

    /// <summary>
    /// A new mesh in which every triangle has its own three vertices. A flat-shaded panel looks the same, but once
    /// its vertices move each triangle takes its own normal, so a dent shades as folded metal with creases
    /// instead of a smooth bowl. Positions are copied bit for bit, so the faces stay closed as they are pushed.
    /// </summary>
    public static Mesh Facet(Mesh source)
    {
        var t = source.Triangles;
        int n = t.Length;
        var mesh = new Mesh
        {
            Name = source.Name,
            Dynamic = source.Dynamic,
            Vertices = new Vector3[n],
            Normals = new Vector3[n],
            Triangles = new int[n],
        };
        bool normals = source.Normals.Length == source.VertexCount, colors = source.Colors.Length == source.VertexCount;
        bool tangents = source.Tangents.Length == source.VertexCount, uvs = source.UVs.Length == source.VertexCount;
        if (colors) mesh.Colors = new Vector4[n];
        if (tangents) mesh.Tangents = new Vector4[n];
        if (uvs) mesh.UVs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int v = t[i];
            mesh.Vertices[i] = source.Vertices[v];
            mesh.Triangles[i] = i;
            if (colors) mesh.Colors[i] = source.Colors[v];
            if (tangents) mesh.Tangents[i] = source.Tangents[v];
            if (uvs) mesh.UVs[i] = source.UVs[v];
            if (normals) mesh.Normals[i] = source.Normals[v];
        }
        if (!normals) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A new mesh with edges of at most maxEdge metres, or at most maxTriangles triangles.</summary>
    public static Mesh Refine(Mesh source, float maxEdge, int maxTriangles = 60000)
    {
        var verts = new List<Vertex>(source.VertexCount);
        for (int i = 0; i < source.VertexCount; i++)
            verts.Add(new Vertex
            {
                Pos = source.Vertices[i],
                Normal = i < source.Normals.Length ? source.Normals[i] : Vector3.UnitY,
                Color = i < source.Colors.Length ? source.Colors[i] : Vector4.One,
                Tangent = i < source.Tangents.Length ? source.Tangents[i] : default,
                Uv = i < source.UVs.Length ? source.UVs[i] : default,
            });
        var tris = new List<(int A, int B, int C)>(source.Triangles.Length / 3);
        for (int t = 0; t + 2 < source.Triangles.Length; t += 3) tris.Add((source.Triangles[t], source.Triangles[t + 1], source.Triangles[t + 2]));

        float max2 = maxEdge * maxEdge;
        var marked = new HashSet<(Vector3, Vector3)>();
        var midpoints = new Dictionary<(int, int), int>();
        var next = new List<(int, int, int)>();
        for (int round = 0; round < 16 && maxEdge > 0f; round++)
        {
            marked.Clear();
            foreach (var (a, b, c) in tris)
            {
                var (p, q) = Longest(verts, a, b, c);
                if (Vector3.DistanceSquared(verts[p].Pos, verts[q].Pos) > max2) marked.Add(Key(verts, p, q));
            }
            if (marked.Count == 0) break;
            midpoints.Clear();
            next.Clear();
            foreach (var t in tris) Split(verts, marked, midpoints, next, t.A, t.B, t.C);
            if (next.Count > maxTriangles) break;
            (tris, next) = (next, tris);
        }
        return Build(source, verts, tris);
    }

    static (int, int) Longest(List<Vertex> v, int a, int b, int c)
    {
        float ab = Vector3.DistanceSquared(v[a].Pos, v[b].Pos), bc = Vector3.DistanceSquared(v[b].Pos, v[c].Pos), ca = Vector3.DistanceSquared(v[c].Pos, v[a].Pos);
        if (ab >= bc && ab >= ca) return (a, b);
        return bc >= ca ? (b, c) : (c, a);
    }

    static (Vector3, Vector3) Key(List<Vertex> v, int a, int b)
    {
        var p = v[a].Pos; var q = v[b].Pos;
        bool swap = p.X > q.X || (p.X == q.X && (p.Y > q.Y || (p.Y == q.Y && p.Z > q.Z)));
        return swap ? (q, p) : (p, q);
    }

    // Bisects the longest marked edge, then the halves by their own marked edges; the winding is kept.
    static void Split(List<Vertex> v, HashSet<(Vector3, Vector3)> marked, Dictionary<(int, int), int> mids, List<(int, int, int)> output, int a, int b, int c)
    {
        float best = -1f;
        int edge = -1;
        if (marked.Contains(Key(v, a, b))) { best = Vector3.DistanceSquared(v[a].Pos, v[b].Pos); edge = 0; }
        if (marked.Contains(Key(v, b, c)) && Vector3.DistanceSquared(v[b].Pos, v[c].Pos) > best) { best = Vector3.DistanceSquared(v[b].Pos, v[c].Pos); edge = 1; }
        if (marked.Contains(Key(v, c, a)) && Vector3.DistanceSquared(v[c].Pos, v[a].Pos) > best) edge = 2;
        switch (edge)
        {
            case 0: { int m = Mid(v, mids, a, b); Split(v, marked, mids, output, a, m, c); Split(v, marked, mids, output, m, b, c); break; }
            case 1: { int m = Mid(v, mids, b, c); Split(v, marked, mids, output, a, b, m); Split(v, marked, mids, output, a, m, c); break; }
            case 2: { int m = Mid(v, mids, c, a); Split(v, marked, mids, output, a, b, m); Split(v, marked, mids, output, m, b, c); break; }
            default: output.Add((a, b, c)); break;
        }
    }

    static int Mid(List<Vertex> v, Dictionary<(int, int), int> mids, int a, int b)
    {
        var key = a < b ? (a, b) : (b, a);
        if (mids.TryGetValue(key, out int m)) return m;
        var p = v[key.Item1]; var q = v[key.Item2];
        var n = p.Normal + q.Normal;
        v.Add(new Vertex
        {
            // Same endpoints in the same order give the same bits, so shared edges meet exactly.
            Pos = (p.Pos + q.Pos) * 0.5f,
            Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : p.Normal,
            Color = (p.Color + q.Color) * 0.5f,
            Tangent = (p.Tangent + q.Tangent) * 0.5f,
            Uv = (p.Uv + q.Uv) * 0.5f,
        });
        mids[key] = v.Count - 1;
        return v.Count - 1;
    }

    static Mesh Build(Mesh source, List<Vertex> verts, List<(int A, int B, int C)> tris)
    {
        var mesh = new Mesh
        {
            Name = source.Name,
            Dynamic = source.Dynamic,
            Vertices = new Vector3[verts.Count],
            Normals = new Vector3[verts.Count],
            Colors = new Vector4[verts.Count],
            Triangles = new int[tris.Count * 3],
        };
        bool tangents = source.Tangents.Length > 0, uvs = source.UVs.Length > 0;
        if (tangents) mesh.Tangents = new Vector4[verts.Count];
        if (uvs) mesh.UVs = new Vector2[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            mesh.Vertices[i] = verts[i].Pos;
            mesh.Normals[i] = verts[i].Normal;
            mesh.Colors[i] = verts[i].Color;
            if (tangents) mesh.Tangents[i] = verts[i].Tangent;
            if (uvs) mesh.UVs[i] = verts[i].Uv;
        }
        for (int t = 0; t < tris.Count; t++)
        {
            mesh.Triangles[t * 3] = tris[t].A;
            mesh.Triangles[t * 3 + 1] = tris[t].B;
            mesh.Triangles[t * 3 + 2] = tris[t].C;
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
