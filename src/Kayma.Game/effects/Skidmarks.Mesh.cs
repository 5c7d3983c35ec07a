using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

// The mesh: arrays sized for a full ring once, rewritten in place; quads past the segments in use collapse to nothing.
public sealed partial class Skidmarks
{
    int quadsInUse;

    /// <summary>Segments drawn in the mesh as of the last rebuild.</summary>
    public int SegmentCount { get; private set; }

    static readonly Vector2 Uv00 = new(0, 0), Uv10 = new(1, 0), Uv01 = new(0, 1), Uv11 = new(1, 1);

    void AllocateMesh(Mesh mesh)
    {
        int v = skidmarks.Length * 4;
        mesh.Vertices = new Vector3[v];
        mesh.Normals = new Vector3[v];
        mesh.Tangents = new Vector4[v];
        mesh.Colors = new Vector4[v];
        mesh.UVs = new Vector2[v];
        mesh.Triangles = new int[skidmarks.Length * 6];
        quadsInUse = 0;
        SegmentCount = 0;
        mesh.MarkChanged();
    }

    /// <summary>True when ring entry i holds the end of a segment that is still drawn.</summary>
    bool IsSegment(markSection s) => s.lastIndex != -1 && s.lastIndex > numMarks - skidmarks.Length;

    void Rebuild(Mesh mesh)
    {
        if (mesh.Triangles.Length != skidmarks.Length * 6) AllocateMesh(mesh);
        var verts = mesh.Vertices; var normals = mesh.Normals; var tangents = mesh.Tangents;
        var colors = mesh.Colors; var uvs = mesh.UVs; var tris = mesh.Triangles;
        int n = 0;
        int held = Math.Min(numMarks, skidmarks.Length);
        for (int i = 0; i < held; i++)
        {
            var c = skidmarks[i];
            if (!IsSegment(c)) continue;
            var p = skidmarks[c.lastIndex % skidmarks.Length];
            int v = n * 4, t = n * 6;
            verts[v] = p.posl; verts[v + 1] = p.posr; verts[v + 2] = c.posl; verts[v + 3] = c.posr;
            normals[v] = normals[v + 1] = p.normal; normals[v + 2] = normals[v + 3] = c.normal;
            tangents[v] = tangents[v + 1] = p.tangent; tangents[v + 2] = tangents[v + 3] = c.tangent;
            colors[v] = colors[v + 1] = new Vector4(0, 0, 0, p.intensity);
            colors[v + 2] = colors[v + 3] = new Vector4(0, 0, 0, c.intensity);
            uvs[v] = Uv00; uvs[v + 1] = Uv10; uvs[v + 2] = Uv01; uvs[v + 3] = Uv11;
            tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
            tris[t + 3] = v + 2; tris[t + 4] = v + 3; tris[t + 5] = v + 1;
            n++;
        }
        // Quads left over from a fuller rebuild become degenerate, so the arrays never change size.
        if (quadsInUse > n) Array.Clear(tris, n * 6, (quadsInUse - n) * 6);
        quadsInUse = n;
        SegmentCount = n;
        mesh.SetBounds(n > 0 ? BoundsOf(verts, n * 4) : default);
        mesh.MarkChanged();
    }

    static Bounds BoundsOf(Vector3[] verts, int count)
    {
        var min = verts[0];
        var max = verts[0];
        for (int i = 1; i < count; i++)
        {
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
