using System.Numerics;
using Kayma.Platform.Input;

namespace Kayma.Platform.Ui;

/// <summary>
/// A choice among <see cref="Options"/>: shows the chosen one and opens a list over everything when pressed.
/// <see cref="OnValueChanged"/> fires whenever <see cref="Value"/> changes, from the list or from code.
/// </summary>
public sealed class Dropdown : UiControl
{
    int value;
    int highlighted;

    public List<string> Options { get; } = [];
    public event Action<int>? OnValueChanged;
    public Vector4 TextColor { get; set; } = UiTheme.Text;
    public float FontSize { get; set; } = 34f;
    /// <summary>Height of a row of the open list in reference units; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }
    public bool IsOpen { get; internal set; }

    /// <summary>The chosen option's index, kept inside the options.</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            UiEvents.Raise(OnValueChanged, v, this, nameof(OnValueChanged));
        }
    }

    public void SetValueWithoutNotify(int v) => value = Clamp(v);
    /// <summary>The chosen option as shown, in the language in use.</summary>
    public string Caption => value >= 0 && value < Options.Count ? UiTexts.Of(Options[value]) : "";

    int Clamp(int v) => Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
    UiSystem? System => UiSystem.For(SceneObject.Engine);

    public void Open()
    {
        if (!Interactable || Options.Count == 0) return;
        IsOpen = true;
        highlighted = value;
        System?.OpenDropdown(this);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        System?.CloseDropdown();
    }

    internal override void Click() { if (IsOpen) Close(); else Open(); }

    internal override void FocusChanged(bool focused) { if (!focused) Close(); }

    /// <summary>The open list's box and row height on screen: below the control, or above when there is no room.</summary>
    public (UiBox list, float row) ListBox()
    {
        var b = Rect.Box;
        float s = Rect.PixelScale;
        float row = (ItemHeight > 0 ? ItemHeight * s : b.Height);
        float pad = 8 * s, gap = 6 * s;
        float h = Options.Count * row + 2 * pad;
        float y = b.Y - gap - h;
        if (y < 0) y = b.Top + gap;
        return (new UiBox(b.X, y, b.Width, h), row);
    }

    /// <summary>The screen centre of an option's row in the open list.</summary>
    public Vector2 OptionCenter(int index)
    {
        var (list, row) = ListBox();
        float pad = 8 * Rect.PixelScale;
        return new Vector2(list.Center.X, list.Top - pad - row * (index + 0.5f));
    }

    int RowAt(Vector2 p)
    {
        var (list, row) = ListBox();
        if (!list.Contains(p)) return -2;
        float pad = 8 * Rect.PixelScale;
        int i = (int)MathF.Floor((list.Top - pad - p.Y) / row);
        return i >= 0 && i < Options.Count ? i : -1;
    }

    /// <summary>A press while open: true when it landed on the list (choosing an option if on one).</summary>
    internal bool PressList(Vector2 p)
    {
        int i = RowAt(p);
        if (i == -2) return false;
        if (i >= 0)
        {
            Close();
            Value = i;
        }
        return true;
    }

    internal bool HandleKeys(InputState input, UiSystem ui)
    {
        if (input.WasPressedOrRepeated(Key.Down) || input.WasPressedOrRepeated(Key.GamepadDpadDown)) highlighted = Math.Min(Options.Count - 1, highlighted + 1);
        else if (input.WasPressedOrRepeated(Key.Up) || input.WasPressedOrRepeated(Key.GamepadDpadUp)) highlighted = Math.Max(0, highlighted - 1);
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KpEnter) || input.WasPressed(Key.Space) || input.WasPressed(Key.GamepadA))
        {
            Close();
            Value = highlighted;
        }
        else if (input.WasPressed(Key.Escape) || input.WasPressed(Key.GamepadB) || input.WasPressed(Key.Tab)) Close();
        return true;
    }

    internal override void Draw(UiPainter p, in UiNode node)
    {
        var b = node.Box;
        float s = node.Scale, size = FontSize * s, pad = 24 * s;
        p.Text(Caption, new Vector2(b.X + pad, b.Center.Y + size / 2), size, false, UiTheme.Fade(TextColor, node.Alpha));
        var c = new Vector2(b.Right - pad - 8 * s, b.Center.Y);
        float w = 10 * s, h = 6 * s;
        var col = UiTheme.Fade(IsOpen ? UiTheme.Accent : UiTheme.TextDim, node.Alpha);
        if (IsOpen) p.Triangle(c + new Vector2(-w, -h), c + new Vector2(w, -h), c + new Vector2(0, h), col);
        else p.Triangle(c + new Vector2(-w, h), c + new Vector2(w, h), c + new Vector2(0, -h), col);
    }

    internal void DrawList(UiPainter p)
    {
        var (list, row) = ListBox();
        float s = Rect.PixelScale, radius = UiTheme.Radius * s, pad = 8 * s, size = FontSize * s;
        p.Shadow(list, radius, 26 * s, new Vector2(0, -10 * s), UiTheme.Shadow);
        // Opaque: the controls under an open list must not show through its options.
        p.Rect(list, UiTheme.PanelLight with { W = 1f }, radius);
        int hover = RowAt(Kayma.Platform.Input.Input.MousePosition);
        for (int i = 0; i < Options.Count; i++)
        {
            var r = new UiBox(list.X + pad, list.Top - pad - row * (i + 1), list.Width - 2 * pad, row);
            if (i == hover || (hover < 0 && i == highlighted)) p.Rect(r, UiTheme.Secondary, radius * 0.6f);
            if (i == value) p.Rect(new UiBox(r.X + 6 * s, r.Y + r.Height * 0.25f, 6 * s, r.Height * 0.5f), UiTheme.Accent, 3 * s);
            p.Text(UiTexts.Of(Options[i]), new Vector2(r.X + 24 * s, r.Center.Y + size / 2), size, i == value, UiTheme.Text);
        }
    }
}
