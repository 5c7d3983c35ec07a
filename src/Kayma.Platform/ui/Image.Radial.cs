using System.Numerics;

namespace Kayma.Platform.Ui;

public sealed partial class Image
{
    /// <summary>The outline of a radial fill: the centre, then the box's edge clockwise from the top to the fill angle.</summary>
    public static List<Vector2> RadialOutline(UiBox b, float amount)
    {
        var c = b.Center;
        var pts = new List<Vector2> { c };
        int steps = Math.Max(2, (int)MathF.Ceiling(amount * 64));
        for (int i = 0; i <= steps; i++)
        {
            float a = amount * i / steps * MathF.Tau;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Push the ray out to the box's edge.
            float tx = dir.X == 0 ? float.MaxValue : b.Width * 0.5f / MathF.Abs(dir.X);
            float ty = dir.Y == 0 ? float.MaxValue : b.Height * 0.5f / MathF.Abs(dir.Y);
            pts.Add(c + dir * MathF.Min(tx, ty));
        }
        return pts;
    }

    void DrawRadial(UiPainter p, UiBox box, Vector4 color, float radius)
    {
        // A round image fills as a pie; any other as a sweep over its rectangle.
        float r = MathF.Min(box.Width, box.Height) / 2;
        if (radius >= r - 0.5f)
        {
            p.Sector(box.Center, r, FillAmount, color);
            return;
        }
        var pts = RadialOutline(box, FillAmount);
        for (int i = 1; i < pts.Count - 1; i++) p.Triangle(pts[0], pts[i], pts[i + 1], color);
    }
}
