/*
 * Holds a corner and a size, from which the other edges are derived, for hit tests, clipping and
 * padding.
 */
using System.Numerics;

namespace Kayma.Platform.Ui;

/// <summary>A rectangle in screen pixels: X, Y is its bottom-left corner, y grows upward (as touches do).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float Top => Y + Height;
    public float Right => X + Width;

    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two boxes is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiBox Intersect(UiBox o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Top, o.Top);
        // Boxes that don't overlap give a size of 0 rather than a negative one: spans 0..10 and
        // 20..30 give X 20, width 0.
        return new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public UiBox Inset(float d) => new(X + d, Y + d, MathF.Max(0, Width - 2 * d), MathF.Max(0, Height - 2 * d));
    /// <summary>
    /// Expects min below max on both axes; swapped corners give negative sizes.
    /// </summary>
    public static UiBox FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
