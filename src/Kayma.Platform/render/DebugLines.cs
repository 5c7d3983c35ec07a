using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>World-space lines drawn by every camera, for a frame or for a while.</summary>
public sealed class DebugLines
{
    internal struct Line
    {
        public Vector3 A, B;
        public Vector4 Color;
        public float Until;
    }

    readonly List<Line> lines = [];
    float now;

    internal List<Line> Items => lines;
    public int Count => lines.Count;

    /// <summary>A line that stays for duration seconds of real time (0: this frame only).</summary>
    public void Add(Vector3 a, Vector3 b, Vector4 color, float duration = 0f) =>
        lines.Add(new Line { A = a, B = b, Color = color, Until = now + duration });

    /// <summary>Drops lines whose time ran out; renderers call it once per frame after drawing.</summary>
    internal void EndFrame(float realElapsed)
    {
        now = realElapsed;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Until > now) lines[kept++] = lines[i];
        lines.RemoveRange(kept, lines.Count - kept);
    }
}

/// <summary>Helper for scripts: lines visible in every camera of the running scene.</summary>
public static class DebugDraw
{
    public static void Line(Vector3 a, Vector3 b, Vector4 color, float duration = 0f) =>
        RenderWorld.Current.DebugLines.Add(a, b, color, duration);

    public static void Ray(Vector3 origin, Vector3 direction, Vector4 color, float duration = 0f) =>
        Line(origin, origin + direction, color, duration);
}
