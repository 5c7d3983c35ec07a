using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Assets;

/// <summary>
/// White-on-transparent icons drawn from signed distances, so an image's colour tints them (the fuel icon
/// turns green, yellow or red) and they stay smooth at any size.
/// </summary>
public static class IconTextures
{
    const int Size = 128;
    static Texture? coin, fuel, drift, person, lockIcon, play;

    /// <summary>
    /// Draws the menu's icons on the calling thread (a worker at start, while the command line, the save and the
    /// window open). Should the menu ask first, both draw the same pixels and one copy stays: no harm done.
    /// </summary>
    public static void DrawAhead()
    {
        foreach (var icon in (ReadOnlySpan<Func<Texture>>)[() => Coin, () => Fuel, () => Drift, () => Person, () => Lock, () => Play]) icon();
    }

    public static Texture Coin => coin ??= Draw(p =>
        Math.Max(Ring(p, 0.86f, 0.1f), Disc(p, 0.62f) * 0.85f) - Glyph(p));

    public static Texture Fuel => fuel ??= Draw(p =>
    {
        // A jerrycan: a rounded body, a handle cut-out and a spout.
        float body = RoundBox(p - new Vector2(-0.05f, -0.1f), new Vector2(0.58f, 0.72f), 0.16f);
        float handle = RoundBox(p - new Vector2(-0.05f, 0.48f), new Vector2(0.32f, 0.08f), 0.06f);
        float spout = RoundBox(Rotate(p - new Vector2(0.56f, 0.62f), -0.7f), new Vector2(0.1f, 0.26f), 0.05f);
        float cross = Math.Min(RoundBox(Rotate(p - new Vector2(-0.05f, -0.15f), 0.78f), new Vector2(0.05f, 0.42f), 0.02f),
                               RoundBox(Rotate(p - new Vector2(-0.05f, -0.15f), -0.78f), new Vector2(0.05f, 0.42f), 0.02f));
        float shape = Math.Min(Math.Max(body, -handle), spout);
        return Coverage(shape) * (1f - 0.7f * Coverage(cross));
    });

    public static Texture Drift => drift ??= Draw(Tyre);

    // A tyre seen from the side, with tread blocks around the rim.
    static float Tyre(Vector2 p)
    {
        float r = p.Length();
        float tyre = Ring(p, 0.72f, 0.2f);
        float angle = MathF.Atan2(p.Y, p.X);
        float tread = r > 0.84f && r < 0.98f && MathF.Sin(angle * 12f) > 0f ? 1f : 0f;
        float hub = Disc(p, 0.22f);
        return Math.Max(Math.Max(tyre, tread), hub);
    }

    /// <summary>
    /// The game's own icon, for the desktop: the drift tyre in white on a rounded orange tile, leaving two skid
    /// marks behind it. Straight RGBA at any size, not a tinted mask.
    /// </summary>
    public static Texture AppIcon(int size) => new(size, size, Pixels(size, p =>
    {
        float tile = Coverage(RoundBox(p, new Vector2(0.94f), 0.3f));
        var shade = Vector4.Lerp(new Vector4(1f, 0.56f, 0.2f, 1f), new Vector4(0.86f, 0.3f, 0.06f, 1f), (1f - p.Y) * 0.5f);
        float tyre = Tyre((p - new Vector2(0.16f, 0.06f)) / 0.62f);
        float marks = Math.Max(Coverage(RoundBox(p - new Vector2(-0.66f, -0.3f), new Vector2(0.17f, 0.035f), 0.03f)),
                               Coverage(RoundBox(p - new Vector2(-0.7f, -0.46f), new Vector2(0.13f, 0.035f), 0.03f))) * 0.75f;
        var colour = Vector4.Lerp(shade, Vector4.One, Math.Max(tyre, marks));
        return colour with { W = tile };
    }));

    public static Texture Lock => lockIcon ??= Draw(p =>
    {
        float body = RoundBox(p - new Vector2(0, -0.28f), new Vector2(0.62f, 0.5f), 0.12f);
        float shackle = MathF.Abs(RoundBox(p - new Vector2(0, 0.3f), new Vector2(0.36f, 0.42f), 0.34f)) - 0.09f;
        shackle = Math.Max(shackle, -(p.Y - 0.1f));
        float hole = Disc(p - new Vector2(0, -0.22f), 0.12f);
        return Math.Max(Coverage(body), Coverage(shackle)) * (1f - hole);
    });

    public static Texture Play => play ??= Draw(p =>
    {
        // A triangle pointing right, for the watch-video buttons.
        var a = new Vector2(-0.42f, 0.6f);
        var b = new Vector2(-0.42f, -0.6f);
        var c = new Vector2(0.62f, 0f);
        float d = Math.Max(Math.Max(LineSide(p, a, b), LineSide(p, b, c)), LineSide(p, c, a));
        return Coverage(d);
    });

    // Signed distance to the line through a and b, positive on its right when walking from a to b.
    static float LineSide(Vector2 p, Vector2 a, Vector2 b)
    {
        var dir = Vector2.Normalize(b - a);
        var right = new Vector2(dir.Y, -dir.X);
        return Vector2.Dot(p - a, right);
    }

    public static Texture Person => person ??= Draw(p =>
        Math.Max(Disc(p - new Vector2(0, 0.38f), 0.3f), Coverage(RoundBox(p - new Vector2(0, -0.5f), new Vector2(0.6f, 0.32f), 0.3f))));

    static Texture Draw(Func<Vector2, float> alpha) =>
        new(Size, Size, Pixels(Size, p => new Vector4(1f, 1f, 1f, alpha(p)))) { Repeat = false };

    static byte[] Pixels(int size, Func<Vector2, Vector4> colour)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Texture rows run top to bottom; the shapes are drawn with y up.
            var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
            var c = Vector4.Clamp(colour(p), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            int i = (y * size + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }
        return px;
    }

    const float Edge = 2f / Size;
    static float Coverage(float distance) => Math.Clamp(0.5f - distance / Edge, 0f, 1f);
    static float Disc(Vector2 p, float r) => Coverage(p.Length() - r);
    static float Ring(Vector2 p, float r, float half) => Coverage(MathF.Abs(p.Length() - r) - half);

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    static Vector2 Rotate(Vector2 p, float a) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    // A stylised "₺"-free money mark: two bars, so the coin reads as money in any language.
    static float Glyph(Vector2 p) =>
        Math.Max(Coverage(RoundBox(p - new Vector2(0, 0.12f), new Vector2(0.3f, 0.06f), 0.03f)),
                 Coverage(RoundBox(p - new Vector2(0, -0.12f), new Vector2(0.3f, 0.06f), 0.03f)));
}
