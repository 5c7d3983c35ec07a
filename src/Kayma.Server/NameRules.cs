using System.Globalization;

namespace Kayma.Server;

/// <summary>What a name may hold: printable letters, digits, punctuation and inner spaces.</summary>
internal static class NameRules
{
    public static bool IsValid(string? name, int maxLength, bool allowEmpty = false)
    {
        if (name == null) return false;
        if (name.Length == 0) return allowEmpty;
        if (name.Length > maxLength) return false;
        foreach (var c in name)
        {
            var cat = char.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
                return false;
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Without the characters that reorder or hide text (bidirectional overrides and marks, zero-width ones),
    /// which a line could use to show other words than it holds; the line itself if it has none.
    /// </summary>
    public static string StripInvisible(string text)
    {
        if (text.AsSpan().IndexOfAny(Invisible) < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text) if (!Invisible.Contains(c)) sb.Append(c);
        return sb.ToString();
    }

    static readonly System.Buffers.SearchValues<char> Invisible = System.Buffers.SearchValues.Create(
        "\u200B\u200C\u200D\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2060\u2066\u2067\u2068\u2069\u061C\uFEFF");

    /// <summary>Chat text may break lines but carries no other control characters.</summary>
    public static bool IsValidText(string? text, int maxLength)
    {
        if (text == null || text.Length > maxLength) return false;
        foreach (var c in text)
            if (char.IsControl(c) && c != '\n' && c != '\t') return false;
        return true;
    }
}
