using Kayma.Platform.Input;

namespace Kayma.Platform.Ui;

/// <summary>
/// A pressable control. <see cref="OnClick"/> fires when a press ends over the button it began on;
/// <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/> bracket every press, so a held button works
/// as a pedal. <see cref="Shortcuts"/> keys hold it like a finger does.
/// </summary>
public sealed class Button : UiControl
{
    public event Action? OnClick;
    public event Action? OnPointerDown;
    public event Action? OnPointerUp;

    /// <summary>Keys (and pad buttons) that press this button while it is active.</summary>
    public List<Key> Shortcuts { get; } = [];

    /// <summary>Clicks the button as a player would, if it can be pressed.</summary>
    public void Press()
    {
        if (Interactable) Click();
    }

    internal override void PointerDown(in UiPointer e) => UiEvents.Raise(OnPointerDown, this, nameof(OnPointerDown));
    internal override void PointerUp(in UiPointer e) => UiEvents.Raise(OnPointerUp, this, nameof(OnPointerUp));
    internal override void Click() => UiEvents.Raise(OnClick, this, nameof(OnClick));

    internal override void Submit()
    {
        Flash();
        Click();
    }
}
