using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Texts;

/// <summary>
/// A key's name as a player reads it on the key cap, in Turkish as the game's screens write it (an English screen
/// shows its row of <see cref="EnglishTexts"/>): "SOL SHIFT", not the window library's "LeftShift".
/// </summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Zero and <= Key.Nine => ((char)key).ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "NUM " + (char)('0' + (key - Key.Kp0)),
        Key.Space => "BOŞLUK",
        Key.Apostrophe => "'", Key.Comma => ",", Key.Minus => "-", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Equal => "=", Key.LeftBracket => "[", Key.Backslash => "\\", Key.RightBracket => "]", Key.Grave => "`",
        Key.Escape => "ESC", Key.Enter => "ENTER", Key.Tab => "TAB", Key.Backspace => "GERİ SİL",
        Key.Insert => "INSERT", Key.Delete => "DELETE", Key.Home => "HOME", Key.End => "END",
        Key.Right => "SAĞ OK", Key.Left => "SOL OK", Key.Down => "AŞAĞI OK", Key.Up => "YUKARI OK",
        Key.PageUp => "PAGE UP", Key.PageDown => "PAGE DOWN",
        Key.CapsLock => "CAPS LOCK", Key.ScrollLock => "SCROLL LOCK", Key.NumLock => "NUM LOCK", Key.PrintScreen => "PRINT SCREEN", Key.Pause => "PAUSE",
        Key.KpDecimal => "NUM .", Key.KpDivide => "NUM /", Key.KpMultiply => "NUM *", Key.KpSubtract => "NUM -", Key.KpAdd => "NUM +",
        Key.KpEnter => "NUM ENTER", Key.KpEqual => "NUM =",
        Key.LeftShift => "SOL SHIFT", Key.RightShift => "SAĞ SHIFT", Key.LeftControl => "SOL CTRL", Key.RightControl => "SAĞ CTRL",
        Key.LeftAlt => "SOL ALT", Key.RightAlt => "ALT GR", Key.LeftSuper => "SOL WIN", Key.RightSuper => "SAĞ WIN", Key.KeyboardMenu => "MENÜ",
        Key.Back => "GERİ TUŞU", Key.Menu => "MENÜ TUŞU", Key.VolumeUp => "SES +", Key.VolumeDown => "SES -",
        _ => key.ToString(),
    };

    /// <summary>Keys' names joined for a label's blank, written again in the language in use when it changes.</summary>
    public readonly struct Joined(IReadOnlyList<Key> keys)
    {
        public override string ToString() => string.Join(" / ", keys.Select(k => UiTexts.Of(Of(k))));
    }
}
