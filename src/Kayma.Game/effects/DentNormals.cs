using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// Recomputes a dented mesh's normals around the moved vertices only: which triangles touch each vertex is worked
/// out once, and a dent then visits the few hundred triangles it changed instead of the whole mesh. The result is
/// the same area-weighted normal <see cref="Mesh.RecalculateNormals"/> gives.
/// </summary>
internal sealed class DentNormals
{
    readonly int[] start;
    readonly int[] triangles;
    readonly int[] stamp;
    readonly List<int> touched;
    int generation;

    public DentNormals(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var tris = mesh.Triangles;
        start = new int[n + 1];
        foreach (var v in tris) start[v + 1]++;
        for (int i = 0; i < n; i++) start[i + 1] += start[i];
        triangles = new int[tris.Length];
        var fill = (int[])start.Clone();
        for (int i = 0; i < tris.Length; i++) triangles[fill[tris[i]]++] = i / 3;
        stamp = new int[n];
        // Room for every vertex from the start: a dent bigger than any before would otherwise grow the list mid-crash.
        touched = new List<int>(n);
        if (mesh.Normals.Length != n) mesh.RecalculateNormals();
    }

    /// <summary>Call before a dent.</summary>
    public void Begin()
    {
        generation++;
        touched.Clear();
    }

    /// <summary>A vertex moved: every vertex of its triangles needs a new normal.</summary>
    public void Moved(Mesh mesh, int vertex)
    {
        var tris = mesh.Triangles;
        for (int k = start[vertex]; k < start[vertex + 1]; k++)
        {
            int t = triangles[k] * 3;
            Touch(tris[t]); Touch(tris[t + 1]); Touch(tris[t + 2]);
        }
    }

    void Touch(int v)
    {
        if (stamp[v] == generation) return;
        stamp[v] = generation;
        touched.Add(v);
    }

    public void End(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals;
        foreach (int v in touched)
        {
            var sum = Vector3.Zero;
            for (int k = start[v]; k < start[v + 1]; k++)
            {
                int t = triangles[k] * 3;
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                sum += Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            }
            normals[v] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Vector3.UnitY;
        }
    }
}
