using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Input;

/// <summary>
/// The running engine's input for scripts: keys and gamepad buttons, named axes and buttons, touches (the
/// mouse is the first touch), the mouse position, the wheel and the text typed this frame. Screen positions
/// have their origin at the bottom left, y up. Without an input system everything reads as idle.
/// </summary>
public static class Input
{
    static readonly InputState idle = new();

    /// <summary>The state of the current engine's input system.</summary>
    public static InputState State =>
        Engine.Engine.HasCurrent && Engine.Engine.Current.Input is InputSystem s ? s.State : idle;

    public static bool IsHeld(Key key) => State.IsHeld(key);
    public static bool WasPressed(Key key) => State.WasPressed(key);
    public static bool WasReleased(Key key) => State.WasReleased(key);
    public static bool WasPressedOrRepeated(Key key) => State.WasPressedOrRepeated(key);
    public static bool AnyKeyPressed => State.AnyKeyPressed;
    public static float PadAxisValue(PadAxis axis) => State.PadAxisValue(axis);

    /// <summary>A named axis, smoothed: "Horizontal", "Vertical"; 0 for an unknown name.</summary>
    public static float Axis(string name) => State.Axes.TryGetValue(name, out var a) ? a.Value : 0f;
    public static float RawAxis(string name) => State.Axes.TryGetValue(name, out var a) ? a.Raw : 0f;
    /// <summary>A named button: "Jump" (handbrake), "Submit", "Cancel".</summary>
    public static bool IsButtonHeld(string name) => State.Axes.TryGetValue(name, out var a) && a.Held;
    public static bool WasButtonPressed(string name) => State.Axes.TryGetValue(name, out var a) && a.Pressed;
    public static bool WasButtonReleased(string name) => State.Axes.TryGetValue(name, out var a) && a.Released;

    public static int TouchCount => State.Touches.Count;
    public static TouchPoint GetTouch(int index) => State.Touches[index];
    public static Vector2 MousePosition => State.MousePosition;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public static float MouseWheel => State.Wheel;
    public static IReadOnlyList<int> TypedCodepoints => State.TypedCodepoints;
    public static string TypedText => State.TypedText;
}
