/*
 * Turns key names from text into Key values, trying aliases first, then single digits, then enum
 * names, and tells gamepad buttons from keyboard keys by number.
 */
namespace Kayma.Platform.Input;

/// <summary>Key names for scripts and settings.</summary>
public static partial class Keys
{
    static readonly Dictionary<string, Key> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape,
        ["Return"] = Key.Enter,
        ["Shift"] = Key.LeftShift,
        ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl,
        ["Alt"] = Key.LeftAlt,
        ["ArrowUp"] = Key.Up,
        ["ArrowDown"] = Key.Down,
        ["ArrowLeft"] = Key.Left,
        ["ArrowRight"] = Key.Right,
    };

    /// <summary>A key by its name ("w", "LeftShift", "F11", "GamepadA"), ignoring case; numbers are not names.</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        if (aliases.TryGetValue(name, out key)) return true;
        // Enum.TryParse also accepts numbers and would read "65" as Key.A, so longer text starting
        // with a digit, or any with a sign, is turned away first.
        if (char.IsDigit(name[0]) && name.Length > 1 || name[0] is '-' or '+') return false;
        if (name.Length == 1 && char.IsDigit(name[0]))
        {
            // "7" gives 48 + 7 = 55, Key.Seven.
            key = Key.Zero + (name[0] - '0');
            return true;
        }
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key)) return true;
        key = Key.None;
        return false;
    }

    /// <summary>
    /// Gamepad buttons start at 401, above the last keyboard code, 348.
    /// </summary>
    public static bool IsGamepad(Key key) => (int)key >= GamepadFirst;
}
