using System.Numerics;

namespace Kayma.Platform.Ui;

/// <summary>
/// A viewport that clips a taller <see cref="Content"/> rectangle and scrolls it vertically with the wheel or
/// a drag (also a drag that starts on a row). The offset is in reference units, 0 at the top, kept between
/// 0 and <see cref="MaxScroll"/>. Content is pinned to the viewport's top and stretched across it.
/// </summary>
public sealed class ScrollView : UiElement
{
    float offset;

    /// <summary>The scrolled rectangle; the first child unless set.</summary>
    public UiRect? Content { get; set; }
    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;
    public bool ShowScrollbar { get; set; } = true;
    public float ScrollOffset { get => offset; set => offset = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxScroll); }
    /// <summary>How far the content reaches past the viewport's bottom, in reference units.</summary>
    public float MaxScroll { get; private set; }

    UiRect? ContentRect => Content is { IsAlive: true } ? Content
        : Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<UiRect>() : null;

    public void Scroll(float notches) => ScrollOffset = offset - notches * WheelStep;

    /// <summary>Follows a pointer movement in screen pixels: dragging up reveals what is below.</summary>
    public void DragBy(Vector2 deltaPixels)
    {
        float s = Rect.PixelScale <= 0 ? 1 : Rect.PixelScale;
        ScrollOffset = offset + deltaPixels.Y / s;
    }

    /// <summary>Scrolls just enough that a rectangle inside the content is fully in view.</summary>
    public void Reveal(UiRect target)
    {
        var view = Rect.Box;
        var box = target.ComputeBox();
        float s = Rect.PixelScale <= 0 ? 1 : Rect.PixelScale;
        if (box.Top > view.Top) ScrollOffset = offset - (box.Top - view.Top) / s;
        else if (box.Y < view.Y) ScrollOffset = offset + (view.Y - box.Y) / s;
    }

    internal override void BeforeLayout() => Rect.ClipChildren = true;

    internal override void AfterLayout(in UiNode node)
    {
        var content = ContentRect;
        if (content is null) { MaxScroll = 0; offset = 0; return; }
        content.SceneObject.GetComponent<ListLayout>()?.Arrange();
        float viewH = node.Scale <= 0 ? 0 : node.Box.Height / node.Scale;
        MaxScroll = MathF.Max(0, content.Size.Y - viewH);
        offset = Math.Clamp(offset, 0, MaxScroll);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.Size = content.Size with { X = 0 };
        content.AnchoredPosition = new Vector2(0, offset);
    }

    internal override void Draw(UiPainter p, in UiNode node)
    {
        if (!ShowScrollbar || MaxScroll <= 0) return;
        var b = node.Box;
        float s = node.Scale, w = 8 * s;
        float viewH = b.Height / s, total = viewH + MaxScroll;
        float h = MathF.Max(40 * s, b.Height * viewH / total);
        float y = b.Top - (b.Height - h) * (offset / MaxScroll) - h;
        p.Rect(new UiBox(b.Right - w - 4 * s, y, w, h), UiTheme.Fade(UiTheme.TextDim with { W = 0.55f }, node.Alpha), w / 2);
    }
}
