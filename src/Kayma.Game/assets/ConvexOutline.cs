using System.Numerics;

namespace Kayma.Game.Assets;

/// <summary>Flat convex outlines for panes and panels: shrunk by a margin, cut along a line.</summary>
internal static class ConvexOutline
{
    /// <summary>The outline moved in by <paramref name="margin"/> on every edge; fewer than three corners when it closes up.</summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> outline, float margin)
    {
        var pts = Distinct(outline);
        int n = pts.Count;
        if (n < 3) return [];
        float area = 0f;
        for (int i = 0; i < n; i++) area += Cross(pts[i], pts[(i + 1) % n]);
        float turn = area > 0f ? 1f : -1f;
        // Each edge's line pushed inward, then each corner where two neighbours' lines meet.
        var lines = new (Vector2 P, Vector2 D)[n];
        for (int i = 0; i < n; i++)
        {
            var d = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            var inward = new Vector2(-d.Y, d.X) * turn;
            lines[i] = (pts[i] + inward * margin, d);
        }
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var (p, d) = lines[(i + n - 1) % n];
            var (q, e) = lines[i];
            float den = Cross(d, e);
            if (MathF.Abs(den) < 1e-6f) continue;
            result.Add(p + d * (Cross(q - p, e) / den));
        }
        // A margin wider than the outline turns it inside out.
        float after = 0f;
        for (int i = 0; i < result.Count; i++) after += Cross(result[i], result[(i + 1) % result.Count]);
        return after * area > 0f ? result : [];
    }

    /// <summary>The part of the outline on one side of x = <paramref name="at"/>: above it, or below.</summary>
    public static List<Vector2> Clip(IReadOnlyList<Vector2> outline, float at, bool keepAbove)
    {
        var result = new List<Vector2>();
        bool Keep(Vector2 p) => keepAbove ? p.X >= at : p.X <= at;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            if (Keep(a)) result.Add(a);
            if (Keep(a) != Keep(b)) result.Add(Vector2.Lerp(a, b, (at - a.X) / (b.X - a.X)));
        }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static List<Vector2> Distinct(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>();
        foreach (var p in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-8f) pts.Add(p);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-8f) pts.RemoveAt(pts.Count - 1);
        return pts;
    }
}
