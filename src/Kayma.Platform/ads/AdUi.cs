using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Ads;

/// <summary>Small builders the ad views share, over the UI kit.</summary>
static class AdUi
{
    /// <summary>A rectangle spanning a part of its parent, given as anchor corners.</summary>
    public static UiRect Span(UiRect r, Vector2 min, Vector2 max)
    {
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Size = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    public static Image Box(Transform parent, string name, Vector4 color, Vector2 min, Vector2 max, float radius = 0)
    {
        var img = UiFactory.Image(parent, name, color, radius);
        Span(img.Rect, min, max);
        return img;
    }

    public static Image Circle(Transform parent, string name, Vector4 color, float diameter)
    {
        var img = UiFactory.Image(parent, name, color, diameter / 2f);
        img.Rect.Size = new Vector2(diameter, diameter);
        return img;
    }

    public static TextLabel Label(Transform parent, string name, string text, float size, TextAlignment align, Vector2 min, Vector2 max, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, text, size, align);
        label.Bold = bold;
        label.ShrinkToFit = true;
        Span(label.Rect, min, max);
        return label;
    }

    /// <summary>A button with no look of its own: only where it can be pressed.</summary>
    public static Button Area(Transform parent, string name)
    {
        var r = UiFactory.Node(parent, name);
        return r.SceneObject.AddComponent(new Button { Navigable = false });
    }

    public static bool Alive(Component? c) => c is { IsAlive: true } && !c.SceneObject.IsDestroying;
}
