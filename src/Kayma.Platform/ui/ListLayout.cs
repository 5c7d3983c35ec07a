using System.Numerics;

namespace Kayma.Platform.Ui;

/// <summary>
/// Stacks the active children top to bottom, each stretched across the width with its own height, and makes
/// this rectangle exactly as tall as the stack (list rows in a scroll view).
/// </summary>
public sealed class ListLayout : UiElement
{
    public float Spacing { get; set; } = 12f;
    public float PaddingTop { get; set; } = 12f;
    public float PaddingBottom { get; set; } = 12f;
    public float PaddingSides { get; set; } = 12f;

    internal override void BeforeLayout() => Arrange();

    /// <summary>Places the rows now; safe to call more than once a frame.</summary>
    public void Arrange()
    {
        float y = PaddingTop;
        bool any = false;
        foreach (var child in Transform.Children)
        {
            var r = child.SceneObject.GetComponent<UiRect>();
            if (r is null || !child.SceneObject.ActiveSelf) continue;
            if (any) y += Spacing;
            any = true;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.Size = new Vector2(-2 * PaddingSides, r.Size.Y);
            r.AnchoredPosition = new Vector2(0, -y);
            y += r.Size.Y;
        }
        Rect.Size = Rect.Size with { Y = y + PaddingBottom };
    }
}
