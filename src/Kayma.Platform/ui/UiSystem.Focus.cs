using System.Numerics;
using Kayma.Platform.Input;

namespace Kayma.Platform.Ui;

// Keyboard and pad: focus moves with Tab, the arrows and the D-pad; Enter, Space or A press the focused control.
public sealed partial class UiSystem
{
    static readonly Key[] submitKeys = [Key.Enter, Key.KpEnter, Key.Space, Key.GamepadA];
    static readonly Key[] cancelKeys = [Key.Escape, Key.GamepadB];
    readonly HashSet<Button> shortcutHeld = [];
    // Keys a button's shortcut used this frame; they do not also move focus, submit or cancel.
    readonly HashSet<Key> shortcutUsed = [];
    Dropdown? openDropdown;

    public UiControl? Focused { get; private set; }
    /// <summary>True while a text field takes the keyboard: shortcuts pause and the game should not read keys as driving.</summary>
    public bool IsTextEditing => Focused is InputField { IsEditing: true };
    /// <summary>True when focus came from the keyboard or pad, so the highlight shows.</summary>
    public bool FocusVisible { get; private set; }

    public void Focus(UiControl? control) => SetFocus(control, visible: true);

    internal void TakeFocus(UiControl c) => SetFocus(c, visible: false);

    void SetFocus(UiControl? c, bool visible)
    {
        FocusVisible = visible && c is not null;
        if (FocusVisible) c!.GetComponentInParent<ScrollView>()?.Reveal(c.Rect);
        if (c == Focused) return;
        var old = Focused;
        Focused = c;
        if (old is not null)
        {
            old.IsFocused = false;
            old.FocusChanged(false);
        }
        if (c is not null)
        {
            c.IsFocused = true;
            c.FocusChanged(true);
        }
    }

    internal void OpenDropdown(Dropdown d)
    {
        if (openDropdown is not null && openDropdown != d) openDropdown.IsOpen = false;
        openDropdown = d;
    }

    internal void CloseDropdown()
    {
        if (openDropdown is not null) openDropdown.IsOpen = false;
        openDropdown = null;
    }

    /// <summary>
    /// While set, the keyboard and pad buttons reach no control, shortcut or back action: a settings row waiting
    /// for the key to bind takes the press whole, Enter and Esc included.
    /// </summary>
    public bool KeysHeldBack { get; set; }

    void ProcessKeys(InputState input)
    {
        if (KeysHeldBack) return;
        if (openDropdown is not null && (!openDropdown.IsAlive || !openDropdown.SceneObject.ActiveInHierarchy || !openDropdown.IsOpen)) CloseDropdown();
        if (Focused is not null && (!Focused.IsAlive || !Focused.SceneObject.ActiveInHierarchy || !Focused.Interactable)) SetFocus(null, false);
        if (Focused is not null && UnderModal(Focused)) RaiseFocus();
        Shortcuts(input);

        if (openDropdown is not null && openDropdown.HandleKeys(input, this)) return;
        if (Focused is InputField { IsEditing: true } field && field.HandleKeys(input)) return;

        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.WasPressedOrRepeated(Key.Tab)) { MoveInOrder(shift ? -1 : 1); return; }

        var dir = Vector2.Zero;
        if (Hit(input, Key.Up, repeat: true) || Hit(input, Key.GamepadDpadUp, repeat: true)) dir = Vector2.UnitY;
        else if (Hit(input, Key.Down, repeat: true) || Hit(input, Key.GamepadDpadDown, repeat: true)) dir = -Vector2.UnitY;
        else if (Hit(input, Key.Left, repeat: true) || Hit(input, Key.GamepadDpadLeft, repeat: true)) dir = -Vector2.UnitX;
        else if (Hit(input, Key.Right, repeat: true) || Hit(input, Key.GamepadDpadRight, repeat: true)) dir = Vector2.UnitX;
        if (dir != Vector2.Zero)
        {
            if (Focused is not null && FocusVisible && Focused.Navigate(dir)) return;
            MoveSpatially(dir);
            return;
        }

        // Only keyboard or pad focus submits: a clicked button must not fire again on Space (the handbrake).
        foreach (var k in submitKeys)
            if (Focused is not null && FocusVisible && Hit(input, k))
            {
                Focused.Submit();
                return;
            }
        foreach (var k in cancelKeys)
            if (Hit(input, k))
            {
                RaiseCancel();
                return;
            }
    }

    /// <summary>Pressed this frame (or repeated, for moves) and not taken by a button's shortcut.</summary>
    bool Hit(InputState input, Key k, bool repeat = false) =>
        (repeat ? input.WasPressedOrRepeated(k) : input.WasPressed(k)) && !shortcutUsed.Contains(k);

    void RaiseCancel()
    {
        var handlers = Cancel;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Engine.Log.Error($"UI cancel handler failed: {e}"); }
        }
    }

    /// <summary>Buttons held by their keys, like a finger: down on press, up and click on release.</summary>
    void Shortcuts(InputState input)
    {
        shortcutUsed.Clear();
        bool typing = IsTextEditing;
        for (int i = 0; i < controls.Count; i++)
        {
            if (controls[i].Control is not Button b || b.Shortcuts.Count == 0) continue;
            // Under a modal a key reaches its buttons no more than a press does, and the arrows move its focus
            // (a map's pedals held Up and Down under the pause menu).
            bool under = i < modalFrom;
            bool down = false;
            foreach (var k in b.Shortcuts)
            {
                if (typing || under || !input.IsHeld(k)) continue;
                down = true;
                if (input.WasPressed(k)) shortcutUsed.Add(k);
            }
            if (down && b.Interactable && shortcutHeld.Add(b))
            {
                b.Flash();
                b.PointerDown(At(b, b.Rect.Box.Center, Vector2.Zero));
            }
            else if (!down && shortcutHeld.Remove(b))
            {
                b.PointerUp(At(b, b.Rect.Box.Center, Vector2.Zero));
                if (b.Interactable && !under) b.Click();
            }
            if (down && shortcutHeld.Contains(b)) b.Flash();
        }
        // Buttons that went away while held are let go.
        shortcutHeld.RemoveWhere(b =>
        {
            if (b.IsAlive && b.SceneObject.ActiveInHierarchy && b.Interactable) return false;
            b.PointerUp(At(b, b.Rect.Box.Center, Vector2.Zero));
            return true;
        });
    }

    bool UnderModal(UiControl c)
    {
        for (int i = 0; i < modalFrom; i++)
            if (controls[i].Control == c) return true;
        return false;
    }

    // A modal opened over the focused control: a shown focus goes up to the modal's first control (its ring
    // stayed on the control beneath, drawn over the modal), a hidden one is let go.
    void RaiseFocus()
    {
        bool visible = FocusVisible;
        var above = visible ? Navigables() : [];
        SetFocus(above.Count > 0 ? above[0].Control : null, visible);
    }

    List<ControlEntry> Navigables()
    {
        var list = new List<ControlEntry>();
        for (int i = modalFrom; i < controls.Count; i++)
        {
            var e = controls[i];
            // Rows scrolled out of a list stay reachable: focusing one scrolls it into view.
            if (e.Control.Interactable && e.Control.Navigable && e.Canvas.Navigation
                && (e.Node.Clip.Contains(e.Node.Box.Center) || e.Control.GetComponentInParent<ScrollView>() is not null)) list.Add(e);
        }
        return list;
    }

    void MoveInOrder(int step)
    {
        var list = Navigables();
        if (list.Count == 0) return;
        int at = list.FindIndex(e => e.Control == Focused);
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        SetFocus(list[next].Control, visible: true);
    }

    void MoveSpatially(Vector2 dir)
    {
        var list = Navigables();
        if (list.Count == 0) return;
        int at = list.FindIndex(e => e.Control == Focused);
        if (at < 0 || !FocusVisible)
        {
            SetFocus(at < 0 ? list[0].Control : list[at].Control, visible: true);
            return;
        }
        var from = list[at].Node.Box.Center;
        UiControl? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in list)
        {
            if (e.Control == Focused) continue;
            var v = e.Node.Box.Center - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = e.Control; }
        }
        if (best is not null) SetFocus(best, visible: true);
    }
}
