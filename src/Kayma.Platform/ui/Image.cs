using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Platform.Ui;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A coloured (optionally textured) rectangle with rounded corners, an optional soft shadow and a fill
/// amount that shows only part of it: from the left, from the bottom, or clockwise from the top.
/// </summary>
public sealed partial class Image : UiElement
{
    float fill = 1f;

    public Vector4 Color { get; set; } = Vector4.One;
    public Texture? Texture { get; set; }
    public FillMethod Fill { get; set; }
    public float FillAmount { get => fill; set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }
    public bool DropShadow { get; set; }
    public float ShadowBlur { get; set; } = 22f;
    public Vector2 ShadowOffset { get; set; } = new(0, -8);
    /// <summary>An outline drawn inside the edge, when its alpha is above zero.</summary>
    public Vector4 OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Stops pointer presses from reaching controls under it (modal panels).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Set by a control that owns this image: its state tint and press scale.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;
    public float VisualScale { get; set; } = 1f;
    /// <summary>1 keeps the colour, 0 turns it grey (a disabled control).</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>The colour drawn: own colour times the control's tint, greyed by the saturation, times the tree's alpha.</summary>
    public Vector4 EffectiveColor(float alpha)
    {
        var c = Color * Tint;
        if (Saturation < 1f)
        {
            float lum = c.X * 0.3f + c.Y * 0.59f + c.Z * 0.11f;
            var grey = new Vector3(lum);
            var rgb = Vector3.Lerp(grey, new Vector3(c.X, c.Y, c.Z), Math.Clamp(Saturation, 0f, 1f));
            c = new Vector4(rgb, c.W);
        }
        c.W *= alpha;
        return c;
    }

    /// <summary>The part of a box the fill shows (horizontal or vertical fill; the whole box otherwise).</summary>
    public UiBox FilledBox(UiBox b) => Fill switch
    {
        FillMethod.Horizontal => b with { Width = b.Width * fill },
        FillMethod.Vertical => b with { Height = b.Height * fill },
        _ => b,
    };

    internal override void Draw(UiPainter p, in UiNode node)
    {
        var box = node.Box;
        if (VisualScale != 1f)
        {
            var c = box.Center;
            box = new UiBox(c.X - box.Width * VisualScale / 2, c.Y - box.Height * VisualScale / 2, box.Width * VisualScale, box.Height * VisualScale);
        }
        if (fill <= 0f && Fill != FillMethod.None) return;
        float radius = CornerRadius * node.Scale;
        var color = EffectiveColor(node.Alpha);
        if (DropShadow && Fill == FillMethod.None)
            p.Shadow(box, radius, ShadowBlur * node.Scale, ShadowOffset * node.Scale, UiTheme.Fade(UiTheme.Shadow, node.Alpha * Color.W));
        if (Fill == FillMethod.Radial && fill < 1f) DrawRadial(p, box, color, radius);
        else DrawBox(p, FilledBox(box), box, radius, color);
        if (OutlineColor.W > 0) p.Outline(box, UiTheme.Fade(OutlineColor, node.Alpha), radius, OutlineWidth * node.Scale);
    }

    void DrawBox(UiPainter p, UiBox shown, UiBox full, float radius, Vector4 color)
    {
        var tex = Texture is null ? null : p.Textures.Get(Texture);
        if (tex is not Raylib_cs.Texture2D t)
        {
            p.Rect(shown, color, radius);
            return;
        }
        // The source follows the fill so the texture is cropped, not squeezed; texture rows run top-down.
        float u0 = (shown.X - full.X) / full.Width, u1 = (shown.Right - full.X) / full.Width;
        float v0 = (full.Top - shown.Top) / full.Height, v1 = (full.Top - shown.Y) / full.Height;
        var src = new Raylib_cs.Rectangle(u0 * t.Width, v0 * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
        p.Texture(t, src, shown, color);
    }
}
