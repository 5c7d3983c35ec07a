namespace Kayma.Platform.Input;

/// <summary>
/// Keyboard keys (same codes as the window library's keyboard keys) and gamepad buttons (first pad), so
/// one set of per-frame edge logic serves both.
/// </summary>
public enum Key
{
    None = 0,
    Back = 4, Menu = 5, VolumeUp = 24, VolumeDown = 25,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, KeyboardMenu,

    // Gamepad buttons: GamepadBase + the window library's gamepad button number.
    GamepadDpadUp = Keys.GamepadBase + 1, GamepadDpadRight, GamepadDpadDown, GamepadDpadLeft,
    GamepadY, GamepadB, GamepadA, GamepadX,
    GamepadLeftShoulder, GamepadLeftTrigger, GamepadRightShoulder, GamepadRightTrigger,
    GamepadSelect, GamepadHome, GamepadStart, GamepadLeftStick, GamepadRightStick,
}

/// <summary>Analog axes of the first gamepad; sticks read -1..1 with up positive, triggers 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public static partial class Keys
{
    public const int GamepadBase = 400;
    internal const int Count = GamepadBase + 18;
    internal const int GamepadFirst = (int)Key.GamepadDpadUp;
}

