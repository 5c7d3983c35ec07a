using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Ads;

/// <summary>A side view of a car made of rounded boxes: body, cabin, window and two wheels.</summary>
sealed class AdCar
{
    readonly UiRect root;
    readonly Image body, cabin;

    public AdCar(Transform parent, string name, float length, Vector4 color)
    {
        root = UiFactory.Node(parent, name);
        root.Size = new Vector2(length, length * 0.5f);
        float r = length * 0.06f;
        body = AdUi.Box(root.Transform, "Body", color, new(0f, 0.22f), new(1f, 0.58f), r);
        cabin = AdUi.Box(root.Transform, "Cabin", color * 0.75f + new Vector4(0, 0, 0, 0.25f), new(0.2f, 0.54f), new(0.72f, 0.94f), r);
        AdUi.Box(cabin.Transform, "Window", new(0.65f, 0.8f, 0.95f, 0.9f), new(0.1f, 0.15f), new(0.9f, 0.8f), r * 0.6f);
        foreach (var (n, x) in new[] { ("Rear", 0.22f), ("Front", 0.78f) })
        {
            var wheel = AdUi.Circle(root.Transform, n + "Wheel", new(0.08f, 0.08f, 0.08f, 1f), length * 0.26f);
            wheel.Rect.AnchorMin = wheel.Rect.AnchorMax = new Vector2(x, 0.24f);
            var hub = AdUi.Circle(wheel.Transform, "Hub", new(0.7f, 0.7f, 0.72f, 1f), length * 0.11f);
            hub.Rect.AnchorMin = hub.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        }
    }

    public UiRect Rect => root;

    public void Paint(Vector4 color)
    {
        body.Color = color;
        cabin.Color = color * 0.75f + new Vector4(0, 0, 0, 0.25f);
    }

    /// <summary>Puts the car's centre at a point of its parent (anchor 0..1) plus an offset in reference units.</summary>
    public void Place(Vector2 anchor, Vector2 offset)
    {
        root.AnchorMin = root.AnchorMax = anchor;
        root.AnchoredPosition = offset;
    }
}
