using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Ui;

/// <summary>
/// Draws UI shapes, text and textures with the window library, converting from our bottom-left screen
/// boxes to its top-left pixels. Keeps one scissor rectangle for the clip of the node being drawn.
/// </summary>
internal sealed class UiPainter(FontAtlas fonts, UiTextures textures, float screenHeight, UiBox screen)
{
    UiBox? clip;

    /// <summary>While on, nothing is drawn: every call only goes into <see cref="Hash"/>, to tell whether the picture changed.</summary>
    public bool Hashing;
    public Render.FrameHash Hash;

    /// <summary>When set, drawing stays inside this box (a part of the UI's layer being painted again).</summary>
    public UiBox? Limit;

    // While hashing: the clip in force and the box the calls so far cover within it.
    UiBox hashClip;
    Vector2 coverMin, coverMax;

    /// <summary>Starts a new <see cref="Covered"/> box.</summary>
    public void ResetCovered()
    {
        coverMin = new Vector2(float.MaxValue);
        coverMax = new Vector2(float.MinValue);
    }

    /// <summary>What the calls since <see cref="ResetCovered"/> would touch, within their clips; empty when nothing.</summary>
    public UiBox Covered => coverMax.X > coverMin.X && coverMax.Y > coverMin.Y ? UiBox.FromMinMax(coverMin, coverMax) : default;

    void Cover(UiBox b)
    {
        var c = b.Intersect(hashClip);
        if (c.Width <= 0 || c.Height <= 0) return;
        coverMin = Vector2.Min(coverMin, c.Min);
        coverMax = Vector2.Max(coverMax, c.Max);
    }

    void Mix(int kind, UiBox b, Vector4 color, float a = 0, float c = 0)
    {
        Hash.Add(kind);
        Hash.Add(b.X); Hash.Add(b.Y); Hash.Add(b.Width); Hash.Add(b.Height);
        Hash.Add(color); Hash.Add(a); Hash.Add(c);
    }

    public FontAtlas Fonts => fonts;
    public UiTextures Textures => textures;

    public Rectangle ToRaylib(UiBox b) => new(b.X, screenHeight - b.Y - b.Height, b.Width, b.Height);
    public Vector2 ToRaylib(Vector2 p) => new(p.X, screenHeight - p.Y);

    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>Scissors drawing to a clip box; the whole screen means no scissor.</summary>
    public void SetClip(UiBox c)
    {
        if (Hashing) { Mix(1, c, Vector4.Zero); hashClip = c; return; }
        if (Limit is UiBox limit) c = c.Intersect(limit);
        UiBox? want = c == screen && Limit is null ? null : c;
        if (want == clip) return;
        if (clip is not null) Raylib.EndScissorMode();
        clip = want;
        if (want is UiBox w)
        {
            var r = ToRaylib(w);
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void EndClip() => SetClip(screen);

    public void Rect(UiBox b, Vector4 color, float radius)
    {
        if (b.Width <= 0 || b.Height <= 0 || color.W <= 0.001f) return;
        if (Hashing) { Mix(2, b, color, radius); Cover(b); return; }
        var r = ToRaylib(b);
        if (radius <= 0.5f || textures.Get(RoundTexture.Instance) is not Texture2D t)
        {
            Raylib.DrawRectangleRec(r, ToColor(color));
            return;
        }
        NineSlices(t, r, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f), RoundTexture.Size, ToColor(color));
    }

    /// <summary>
    /// Stretches a square texture over a box: its quarters into corners <paramref name="k"/> pixels wide, its middle
    /// texels along the edges and across the inside.
    /// </summary>
    static void NineSlices(Texture2D t, Rectangle r, float k, int size, Color tint)
    {
        Span<float> xs = [r.X, r.X + k, r.X + r.Width - k, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + k, r.Y + r.Height - k, r.Y + r.Height];
        float h = size / 2f;
        Span<float> us = [0f, h - 1f, h + 1f, size];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            var dest = new Rectangle(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            var src = new Rectangle(us[i], us[j], us[i + 1] - us[i], us[j + 1] - us[j]);
            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0f, tint);
        }
    }

    public void Outline(UiBox b, Vector4 color, float radius, float thickness)
    {
        if (b.Width <= 0 || b.Height <= 0 || color.W <= 0.001f) return;
        if (Hashing) { Mix(3, b, color, radius, thickness); Cover(b.Inset(-thickness)); return; }
        var r = ToRaylib(b);
        float m = MathF.Min(b.Width, b.Height);
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Min(1f, 2f * radius / m), Segments(radius), thickness, ToColor(color));
    }

    /// <summary>
    /// A soft shadow under a box: nine slices of one blurred texture, so it costs about one layer of fill
    /// (stacked translucent rectangles cost one layer each, which a software renderer feels).
    /// </summary>
    public void Shadow(UiBox b, float radius, float blur, Vector2 offset, Vector4 color)
    {
        if (b.Width <= 0 || b.Height <= 0 || color.W <= 0.001f) return;
        var spread = new UiBox(b.X + offset.X - blur, b.Y + offset.Y - blur, b.Width + 2 * blur, b.Height + 2 * blur);
        if (Hashing) { Mix(4, b, color, radius, blur); Hash.Add(offset); Cover(spread); return; }
        var tex = textures.Get(ShadowTexture.Instance);
        if (tex is not Texture2D t) return;
        var r = ToRaylib(spread);
        // Corner slices grow with the box's own rounding, so a round button casts a round shadow.
        float k = MathF.Min(MathF.Max(2f, MathF.Max(2f * blur, blur + radius * 1.2f)), MathF.Min(r.Width, r.Height) * 0.5f);
        NineSlices(t, r, k, ShadowTexture.Size, ToColor(color));
    }

    public void Circle(Vector2 center, float r, Vector4 color)
    {
        if (color.W <= 0.001f) return;
        if (Hashing) { Mix(5, new UiBox(center.X, center.Y, r, r), color); Cover(new UiBox(center.X - r, center.Y - r, 2 * r, 2 * r).Inset(-1)); return; }
        Raylib.DrawCircleV(ToRaylib(center), r, ToColor(color));
    }

    /// <summary>A pie slice clockwise from the top, covering a fraction of the circle.</summary>
    public void Sector(Vector2 center, float r, float amount, Vector4 color)
    {
        if (color.W <= 0.001f || amount <= 0) return;
        if (Hashing) { Mix(6, new UiBox(center.X, center.Y, r, r), color, amount); Cover(new UiBox(center.X - r, center.Y - r, 2 * r, 2 * r).Inset(-1)); return; }
        // The window library measures degrees clockwise from the right on its y-down screen.
        Raylib.DrawCircleSector(ToRaylib(center), r, -90f, -90f + 360f * amount, Math.Clamp((int)(r * 0.5f), 12, 64), ToColor(color));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color)
    {
        if (Hashing)
        {
            Mix(7, new UiBox(a.X, a.Y, b.X, b.Y), color, c.X, c.Y);
            Cover(UiBox.FromMinMax(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c))).Inset(-1));
            return;
        }
        Vector2 pa = ToRaylib(a), pb = ToRaylib(b), pc = ToRaylib(c);
        // The window library fills only counter-clockwise triangles as seen on its y-down screen.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0) (pb, pc) = (pc, pb);
        Raylib.DrawTriangle(pa, pb, pc, ToColor(color));
    }

    /// <summary>Draws a span of text with its line box's top-left corner at a point (our coordinates).</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Vector4 color)
    {
        if (text.Length == 0 || color.W <= 0.001f || size < 1f) return;
        if (Hashing)
        {
            Mix(8, new UiBox(topLeft.X, topLeft.Y, size, 0), color, bold ? 1 : 0);
            Hash.Add(text);
            // The line box with room for overhanging glyphs.
            var f = FontFace.Get(bold);
            float width = 0f;
            for (int i = 0; i < text.Length; i++) width += f.Advance(text[i], size);
            Cover(new UiBox(topLeft.X - size * 0.25f, topLeft.Y - size * 1.5f, width + size * 0.5f, size * 1.75f));
            return;
        }
        var font = fonts.Get(bold, size, out _);
        var face = FontFace.Get(bold);
        var c = ToColor(color);
        var p = ToRaylib(topLeft);
        float x = MathF.Round(p.X), y = MathF.Round(p.Y);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, c);
            x += face.Advance(cp, size);
        }
    }

    public void Texture(Texture2D tex, Rectangle source, UiBox dest, Vector4 color)
    {
        if (Hashing)
        {
            Mix(9, dest, color, source.X, source.Y);
            Hash.Add((int)tex.Id); Hash.Add(source.Width); Hash.Add(source.Height);
            Cover(dest);
            return;
        }
        Raylib.DrawTexturePro(tex, source, ToRaylib(dest), Vector2.Zero, 0f, ToColor(color));
    }

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 6, 24);
}
