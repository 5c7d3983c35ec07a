using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Maps;

/// <summary>Layout helpers for the driving HUD: anchors and the round, see-through touch buttons.</summary>
static class HudUi
{
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0),
        Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f), Top = new(0.5f, 1);
    public static readonly Vector4 Glass = new(0.06f, 0.08f, 0.13f, 0.55f);

    /// <summary>A round touch button that the keyboard and pad also hold; kept out of focus navigation.</summary>
    public static Button Touch(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Vector4? color = null, params Key[] keys)
    {
        var b = UiFactory.Button(parent, name, caption, color ?? Glass);
        b.Rect.Place(anchor, size, offset);
        b.Navigable = false;
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
        img.OutlineColor = new Vector4(1, 1, 1, 0.35f);
        img.OutlineWidth = 3f;
        var label = b.GetComponentInChildren<TextLabel>()!;
        label.FontSize = MathF.Min(44, size.Y * 0.36f);
        b.Shortcuts.AddRange(keys);
        return b;
    }

    /// <summary>Wires a held button to a value while pressed and a rest value on release.</summary>
    public static void Hold(Button b, Action<float> set, float pressed, float released = 0f)
    {
        b.OnPointerDown += () => set(pressed);
        b.OnPointerUp += () => set(released);
    }

    /// <summary>
    /// Two opposite held buttons on one value (steer left −1, right +1): the one pressed last wins, and letting it
    /// go hands the value back to the other while that is still held, so rolling from one key to the other steers on.
    /// </summary>
    public static void Opposed(Button negative, Button positive, Action<float> set)
    {
        bool neg = false, pos = false, posLast = false;
        void Apply() => set(neg && pos ? (posLast ? 1f : -1f) : neg ? -1f : pos ? 1f : 0f);
        negative.OnPointerDown += () => { neg = true; posLast = false; Apply(); };
        negative.OnPointerUp += () => { neg = false; Apply(); };
        positive.OnPointerDown += () => { pos = true; posLast = true; Apply(); };
        positive.OnPointerUp += () => { pos = false; Apply(); };
    }

    public static TextLabel Caption(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset, TextAlignment align = TextAlignment.Center)
    {
        var l = UiFactory.Label(parent, name, text, size, align);
        l.Rect.Place(anchor, box, offset);
        l.ShadowColor = new Vector4(0, 0, 0, 0.7f);
        return l;
    }
}
