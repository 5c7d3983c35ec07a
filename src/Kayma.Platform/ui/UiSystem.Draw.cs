using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Ui;

// Drawing: every node in layout order, each in its clip; then the focus highlight and open lists on top.
public sealed partial class UiSystem
{
    MouseCursor cursor = MouseCursor.Default;
    UiPainter? painter;
    Vector2 painterSize;

    UiPainter Painter()
    {
        var size = ScreenSize;
        if (painter is null || painterSize != size)
        {
            painter = new UiPainter(fonts, textures, size.Y, new UiBox(0, 0, size.X, size.Y));
            painterSize = size;
        }
        return painter;
    }

    void DrawAll()
    {
        var p = Painter();
        // Colour blends as usual, but alpha only ever builds up, so drawing into a render target keeps it opaque
        // where the scene was (plain alpha blending would punch translucent holes at every soft shadow).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Paint(p);
        Raylib.EndBlendMode();
        UpdateCursor();
    }

    /// <summary>
    /// A hash of everything the UI would draw now: equal hashes mean the same picture. 0 when nothing can be drawn.
    /// </summary>
    public ulong DrawSignature()
    {
        if (engine.Headless || !Raylib.IsWindowReady()) return 0;
        Collect(tick: false);
        var p = Painter();
        p.Hashing = true;
        p.Hash = new Render.FrameHash();
        try { Paint(p); }
        finally { p.Hashing = false; }
        return p.Hash.Value;
    }

    void Paint(UiPainter p)
    {
        foreach (var node in nodes)
        {
            p.SetClip(node.Clip);
            var comps = node.Rect.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiElement e && e.IsAlive) e.Draw(p, node);
        }
        p.EndClip();

        if (Focused is { } f && FocusVisible && f.IsAlive && f.SceneObject.ActiveInHierarchy)
        {
            float s = f.Rect.PixelScale;
            float radius = (f.TargetImage?.CornerRadius ?? UiTheme.Radius) * s + 6 * s;
            p.Outline(f.Rect.Box.Inset(-6 * s), UiTheme.Focus, radius, MathF.Max(2f, 4 * s));
        }
        openDropdown?.DrawList(p);
    }

    void UpdateCursor()
    {
        var want = hovered switch
        {
            InputField => MouseCursor.IBeam,
            UiControl => MouseCursor.PointingHand,
            _ => MouseCursor.Default,
        };
        if (want == cursor) return;
        cursor = want;
        Raylib.SetMouseCursor(want);
    }
}
