using System.Numerics;
using Kayma.Platform.Input;

namespace Kayma.Platform.Ui;

/// <summary>
/// A single line of text the player types (any Unicode, Turkish letters included). Pressing it starts editing;
/// typing, Backspace, Delete, the arrows, Home and End edit at a blinking caret; Enter, Escape, Tab or a press
/// elsewhere end editing and raise <see cref="OnEndEdit"/>. <see cref="OnValueChanged"/> fires on every change.
/// </summary>
public sealed partial class InputField : UiControl
{
    string text = "";
    int caret;
    float blinkStart;

    public string Placeholder { get; set; } = "";
    /// <summary>Most codepoints the player can type; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public float FontSize { get; set; } = 34f;
    public Vector4 TextColor { get; set; } = UiTheme.Text;
    public Vector4 PlaceholderColor { get; set; } = UiTheme.TextDim;
    public float Padding { get; set; } = 24f;
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public bool IsEditing { get; private set; }
    public int CaretIndex => caret;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            caret = Math.Min(caret, text.Length);
            UiEvents.Raise(OnValueChanged, text, this, nameof(OnValueChanged));
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        caret = Math.Min(caret, text.Length);
    }

    static float Now => Kayma.Platform.Engine.Time.RealElapsed;

    public void BeginEdit()
    {
        if (!Interactable || IsEditing) return;
        // Typing goes to the focused field, so editing takes the focus.
        if (UiSystem.For(SceneObject.Engine) is { } ui && ui.Focused != this) ui.TakeFocus(this);
        IsEditing = true;
        caret = text.Length;
        blinkStart = Now;
    }

    public void EndEdit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        UiEvents.Raise(OnEndEdit, text, this, nameof(OnEndEdit));
    }

    internal override bool KeepsDrag => true;
    internal override void Submit() => BeginEdit();
    internal override void FocusChanged(bool focused) { if (!focused) EndEdit(); }
    protected internal override void OnAttachedActiveChanged(bool active) { if (!active) EndEdit(); }

    internal override void PointerDown(in UiPointer e)
    {
        bool was = IsEditing;
        BeginEdit();
        if (IsEditing) caret = CaretAt(e.Position.X);
        if (was) blinkStart = Now;
    }

    void Edit(string newText, int newCaret)
    {
        caret = newCaret;
        blinkStart = Now;
        Text = newText;
    }

    /// <summary>This frame's typing; true when the keys were the field's (arrows, Enter, Escape), so focus stays.</summary>
    internal bool HandleKeys(InputState input)
    {
        if (input.TypedCodepoints.Count > 0)
        {
            var (t, c) = TextEditing.Insert(text, caret, input.TypedCodepoints, CharacterLimit);
            Edit(t, c);
        }
        if (input.WasPressedOrRepeated(Key.Backspace)) { var (t, c) = TextEditing.Backspace(text, caret); Edit(t, c); }
        if (input.WasPressedOrRepeated(Key.Delete)) { var (t, c) = TextEditing.Delete(text, caret); Edit(t, c); }
        if (input.WasPressedOrRepeated(Key.Left)) { caret = TextEditing.Left(text, caret); blinkStart = Now; }
        if (input.WasPressedOrRepeated(Key.Right)) { caret = TextEditing.Right(text, caret); blinkStart = Now; }
        if (input.WasPressed(Key.Home)) caret = 0;
        if (input.WasPressed(Key.End)) caret = text.Length;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KpEnter) || input.WasPressed(Key.Escape))
        {
            EndEdit();
            return true;
        }
        // Tab leaves the field and moves on; the system handles it once editing ended.
        if (input.WasPressedOrRepeated(Key.Tab)) { EndEdit(); return false; }
        return true;
    }
}
