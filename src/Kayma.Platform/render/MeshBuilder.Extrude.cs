/*
 * Builds a closed solid from a 2D outline in two stages: a wall quad for each edge, then two flat
 * caps sharing one ear-clipped triangulation. The outline is first brought to counter-clockwise
 * order, because both the outward wall normals and the convexity tests in Triangulate depend on
 * it. Walls and caps add their own vertices, so the rims keep sharp normals.
 */
using System.Numerics;

namespace Kayma.Platform.Render;

public static partial class MeshBuilder
{
    /// <summary>
    /// A 2D outline (x right, y up, either winding, no self-crossing) extruded along Z, centred, with flat caps:
    /// car bodies, ramps, signs and kerbs.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, Vector4? color = null)
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points", nameof(outline));
        // Copied because the winding step may reverse the list, which must not disturb the
        // caller's outline.
        var pts = new List<Vector2>(outline);
        if (SignedArea(pts) < 0) pts.Reverse();
        var d = new MeshData();
        var col = Or(color);
        float h = depth * 0.5f;
        int n = pts.Count;
        float perimeter = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var edge = b - a;
            float len = edge.Length();
            // Repeated points make an edge with no direction; dividing by its length would put NaN
            // in the normal.
            if (len < 1e-6f) continue;
            // Counter-clockwise outline: the outward normal is the edge turned clockwise.
            var normal = new Vector3(edge.Y, -edge.X, 0) / len;
            // U carries on along the outline: walls of length 2, 1, 2 and 1 start at u 0, 2, 3 and
            // 5.
            int i0 = d.Add(new(a, -h), normal, new(perimeter, 0), col);
            int i1 = d.Add(new(b, -h), normal, new(perimeter + len, 0), col);
            int i2 = d.Add(new(b, h), normal, new(perimeter + len, depth), col);
            int i3 = d.Add(new(a, h), normal, new(perimeter, depth), col);
            d.Triangle(i0, i1, i2, normal);
            d.Triangle(i0, i2, i3, normal);
            perimeter += len;
        }
        var tris = Triangulate(pts);
        foreach (var (z, normal) in new[] { (h, Vector3.UnitZ), (-h, -Vector3.UnitZ) })
        {
            int first = d.Count;
            foreach (var p in pts) d.Add(new(p, z), normal, p, col);
            for (int t = 0; t < tris.Count; t += 3) d.Triangle(first + tris[t], first + tris[t + 1], first + tris[t + 2], normal);
        }
        return d.ToMesh("extrusion");
    }

    /// <summary>
    /// Shoelace sum, positive when counter-clockwise: the unit square from (0,0) through (1,0)
    /// gives 0 + 1 + 1 + 0, halved to 1.
    /// </summary>
    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i];
            var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; indices into its points.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var result = new List<int>();
        var idx = Enumerable.Range(0, p.Count).ToList();
        int guard = p.Count * p.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                // A reflex or straight corner cannot be an ear. Passing this test also makes a, b,
                // c counter-clockwise, which InTriangle relies on.
                if (Cross(p[b] - p[a], p[c] - p[b]) <= 0) continue;
                bool inside = false;
                foreach (int j in idx)
                    if (j != a && j != b && j != c && InTriangle(p[j], p[a], p[b], p[c])) { inside = true; break; }
                if (inside) continue;
                result.Add(a); result.Add(b); result.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // Without an ear the remaining points cannot change, so further passes would find
            // nothing either.
            if (!clipped) break;
        }
        // The last three points need no test. Six points thus end as four triangles, twelve
        // indices.
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Points on an edge count as inside.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
