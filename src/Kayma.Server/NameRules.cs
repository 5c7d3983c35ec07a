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

    /// <summary>Chat text may break lines but carries no other control characters.</summary>
    public static bool IsValidText(string? text, int maxLength)
    {
        if (text == null || text.Length > maxLength) return false;
        foreach (var c in text)
            if (char.IsControl(c) && c != '\n' && c != '\t') return false;
        return true;
    }
}
