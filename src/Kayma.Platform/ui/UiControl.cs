using System.Numerics;

namespace Kayma.Platform.Ui;

public enum ControlState { Normal, Hover, Pressed, Disabled }

/// <summary>Colour multipliers a control applies to its image in each state, faded over a short time.</summary>
public sealed class ControlColors
{
    public Vector4 Normal { get; set; } = Vector4.One;
    public Vector4 Hover { get; set; } = new(1.15f, 1.15f, 1.15f, 1f);
    public Vector4 Pressed { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 Disabled { get; set; } = new(0.6f, 0.6f, 0.65f, 0.7f);
    public float FadeSeconds { get; set; } = 0.08f;

    public Vector4 For(ControlState s) => s switch
    {
        ControlState.Hover => Hover,
        ControlState.Pressed => Pressed,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>A pointer event on a control, in screen pixels (origin bottom left).</summary>
public readonly record struct UiPointer(Vector2 Position, Vector2 Delta, UiNode Node);

/// <summary>
/// A control the player can press or focus: hover, pressed and disabled looks tint its image; pointer and
/// keyboard events come from the <see cref="UiSystem"/>.
/// </summary>
public abstract class UiControl : UiElement
{
    Image? image;
    float pressFlash;
    bool lookShown;

    public bool Interactable { get; set; } = true;
    /// <summary>Reached by Tab, the arrow keys and the D-pad.</summary>
    public bool Navigable { get; set; } = true;
    public ControlColors Colors { get; set; } = new();
    /// <summary>The image tinted by state; the image on the same object unless set.</summary>
    public Image? TargetImage { get => image is { IsAlive: true } ? image : image = GetComponent<Image>(); set => image = value; }

    public ControlState State { get; private set; }
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }

    internal virtual void PointerDown(in UiPointer e) { }
    internal virtual void PointerDrag(in UiPointer e) { }
    /// <summary>The press ended; the click follows when it ended over the same control.</summary>
    internal virtual void PointerUp(in UiPointer e) { }
    internal virtual void Click() { }
    /// <summary>Enter, Space or the pad's A on the focused control.</summary>
    internal virtual void Submit() => Click();
    /// <summary>An arrow while focused; true when the control used it (a slider's value) instead of moving focus.</summary>
    internal virtual bool Navigate(Vector2 direction) => false;
    internal virtual void FocusChanged(bool focused) { }
    /// <summary>Keeps the pointer for itself (a text field's caret) rather than letting a scroll view take the drag.</summary>
    internal virtual bool KeepsDrag => false;

    /// <summary>Shows the pressed look for a moment after a keyboard press.</summary>
    internal void Flash() => pressFlash = 0.12f;

    internal void UpdateLook(float dt)
    {
        pressFlash = MathF.Max(0, pressFlash - dt);
        State = !Interactable ? ControlState.Disabled
            : IsPressed || pressFlash > 0 ? ControlState.Pressed
            : IsHovered ? ControlState.Hover : ControlState.Normal;
        var img = TargetImage;
        if (img is null) return;
        var target = Colors.For(State);
        // The first look is shown at once; later changes fade.
        float k = Colors.FadeSeconds <= 0 || !lookShown ? 1f : Math.Min(1f, dt / Colors.FadeSeconds);
        lookShown = true;
        img.Tint = Vector4.Lerp(img.Tint, target, k);
        float scale = State == ControlState.Pressed ? 0.97f : 1f;
        img.VisualScale += (scale - img.VisualScale) * k;
        float sat = State == ControlState.Disabled ? 0.15f : 1f;
        img.Saturation += (sat - img.Saturation) * k;
    }
}
