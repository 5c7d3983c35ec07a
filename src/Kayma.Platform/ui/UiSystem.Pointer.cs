using System.Numerics;
using Kayma.Platform.Input;

namespace Kayma.Platform.Ui;

// Presses, drags, releases and the wheel of the first touch (the mouse).
public sealed partial class UiSystem
{
    const float DragThreshold = 10f;
    UiControl? pressed;
    ScrollView? dragging;
    ScrollView? pressScroll;
    Vector2 pressAt;
    UiControl? hovered;

    /// <summary>The control under a screen point that a press would reach, or null (nothing, or a blocking image).</summary>
    public UiControl? HitTest(Vector2 screen) => HitTop(screen) as UiControl;

    /// <summary>What a press at a screen point would land on: a control, a scroll view, a blocking panel, or null (the view behind the UI).</summary>
    public UiElement? HitTarget(Vector2 screen) => HitTop(screen);

    UiElement? HitTop(Vector2 p)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var (target, node) = hits[i];
            if (node.Box.Contains(p) && node.Clip.Contains(p)) return target;
        }
        return null;
    }

    static UiPointer At(UiControl c, Vector2 p, Vector2 d) => new(p, d, new UiNode(c.Rect, c.Rect.Box, c.Rect.PixelScale, 1f, c.Rect.Box));

    void ProcessPointer(InputState input)
    {
        // A press whose control went away or was switched off ends without a click (a pedal must not stick).
        if (pressed is not null && (!pressed.IsAlive || !pressed.SceneObject.ActiveInHierarchy || !pressed.Interactable))
            Release(input.MousePosition, click: false);

        var hover = openDropdown is null ? HitTop(input.MousePosition) as UiControl : null;
        if (pressed is not null && hover != pressed) hover = null;
        if (hover != hovered)
        {
            if (hovered is not null) hovered.IsHovered = false;
            hovered = hover;
            if (hover is not null) hover.IsHovered = true;
        }

        if (input.Touches.Count > 0)
        {
            var t = input.Touches[0];
            switch (t.Phase)
            {
                case FingerPhase.Began: Press(t.Position); break;
                case FingerPhase.Moved: Drag(t.Position, t.DeltaPosition); break;
                case FingerPhase.Ended: Release(t.Position, click: true); break;
                case FingerPhase.Canceled: Release(t.Position, click: false); break;
            }
        }
        else if (pressed is not null || dragging is not null) Release(input.MousePosition, click: false);

        if (input.Wheel != 0) Wheel(input.MousePosition, input.Wheel);
    }

    void Press(Vector2 p)
    {
        if (openDropdown is not null)
        {
            // An open list takes the press: an option, or anywhere else to close it.
            if (openDropdown.PressList(p)) return;
            var was = openDropdown;
            CloseDropdown();
            if (HitTop(p) == was) return;
        }
        var hit = HitTop(p);
        pressAt = p;
        if (hit is UiControl c)
        {
            pressed = c;
            c.IsPressed = true;
            SetFocus(c, visible: false);
            pressScroll = c.GetComponentInParent<ScrollView>();
            c.PointerDown(At(c, p, Vector2.Zero));
        }
        else
        {
            SetFocus(null, visible: false);
            if (hit is ScrollView sv) dragging = sv;
        }
    }

    void Drag(Vector2 p, Vector2 delta)
    {
        if (pressed is not null)
        {
            // Dragging a row of a list scrolls the list instead of pressing the row.
            if (pressScroll is not null && !pressed.KeepsDrag && Vector2.Distance(p, pressAt) > DragThreshold)
            {
                var sv = pressScroll;
                Release(p, click: false);
                dragging = sv;
                sv.DragBy(p - pressAt);
                return;
            }
            pressed.PointerDrag(At(pressed, p, delta));
        }
        else dragging?.DragBy(delta);
    }

    void Release(Vector2 p, bool click)
    {
        var c = pressed;
        pressed = null;
        pressScroll = null;
        dragging = null;
        if (c is null) return;
        c.IsPressed = false;
        c.PointerUp(At(c, p, Vector2.Zero));
        if (click && c.Interactable && c.IsAlive && c.SceneObject.ActiveInHierarchy && HitTop(p) == c) c.Click();
    }

    void Wheel(Vector2 p, float notches)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var (target, node) = hits[i];
            if (!node.Box.Contains(p) || !node.Clip.Contains(p)) continue;
            if (target is ScrollView sv)
            {
                sv.Scroll(notches);
                return;
            }
            // A modal panel over a list keeps the wheel from it.
            if (target is Image) return;
        }
    }
}
