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
        HashMarks(Painter(), signatureMarks);
        var h = new Render.FrameHash();
        foreach (var m in signatureMarks) h.Add(m.Hash);
        return h.Value;
    }

    /// <summary>
    /// What each node (then the focus ring, then an open list) would draw: a hash of its calls and the box they
    /// cover, in draw order.
    /// </summary>
    void HashMarks(UiPainter p, List<Mark> into)
    {
        into.Clear();
        p.Hashing = true;
        try { Paint(p, into); }
        finally { p.Hashing = false; }
    }

    /// <summary>
    /// Paints every node in order; while hashing, each one's mark goes into <paramref name="marks"/>. With
    /// <paramref name="only"/> set, only what the marks place inside that box is painted, clipped to it.
    /// </summary>
    void Paint(UiPainter p, List<Mark>? marks = null, UiBox? only = null)
    {
        bool hashing = p.Hashing && marks is not null;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!hashing && only is UiBox o && marks is not null && !Touches(marks[i].Covered, o)) continue;
            if (hashing) BeginMark(p);
            p.SetClip(node.Clip);
            var comps = node.Rect.SceneObject.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is UiElement e && e.IsAlive) e.Draw(p, node);
            if (hashing) EndMark(p, node.Rect, marks!);
        }
        p.EndClip();

        if (hashing) BeginMark(p);
        if (Focused is { } f && FocusVisible && f.IsAlive && f.SceneObject.ActiveInHierarchy)
        {
            float s = f.Rect.PixelScale;
            float radius = (f.TargetImage?.CornerRadius ?? UiTheme.Radius) * s + 6 * s;
            p.Outline(f.Rect.Box.Inset(-6 * s), UiTheme.Focus, radius, MathF.Max(2f, 4 * s));
        }
        if (hashing)
        {
            EndMark(p, FocusMark, marks!);
            BeginMark(p);
        }
        openDropdown?.DrawList(p);
        if (hashing) EndMark(p, ListMark, marks!);
    }

    static void BeginMark(UiPainter p)
    {
        p.Hash = new Render.FrameHash();
        p.ResetCovered();
    }

    static void EndMark(UiPainter p, object id, List<Mark> into) =>
        into.Add(new Mark(id, p.Hash.Value, p.Covered));

    static bool Touches(UiBox a, UiBox b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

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
