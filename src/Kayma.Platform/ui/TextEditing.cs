/*
 * Each edit takes a text and a caret and returns the new pair, leaving the storing to the caller.
 * The caret is an index into UTF-16 chars, while the length limit counts runes, so the two differ
 * once a surrogate pair appears.
 */
using System.Text;

namespace Kayma.Platform.Ui;

/// <summary>Edits a single line of text at a caret, counting codepoints so surrogate pairs stay whole.</summary>
internal static class TextEditing
{
    public static int Length(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>Inserts codepoints at a caret (a char index), stopping at the limit (0 = none).</summary>
    public static (string text, int caret) Insert(string text, int caret, IReadOnlyList<int> codepoints, int limit)
    {
        var sb = new StringBuilder(text);
        int count = Length(text);
        foreach (var cp in codepoints)
        {
            if (limit > 0 && count >= limit) break;
            // Throws for a value that is no valid codepoint, including a lone surrogate. The
            // result is one or two chars, and the caret moves by that many while the count rises
            // by one.
            var s = char.ConvertFromUtf32(cp);
            sb.Insert(caret, s);
            caret += s.Length;
            count++;
        }
        return (sb.ToString(), caret);
    }

    public static (string text, int caret) Backspace(string text, int caret)
    {
        if (caret <= 0) return (text, caret);
        // Takes both halves of a pair: with one letter and an emoji before caret 3, two chars go
        // and the caret becomes 1.
        int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        return (text.Remove(caret - n, n), caret - n);
    }

    public static (string text, int caret) Delete(string text, int caret)
    {
        if (caret >= text.Length) return (text, caret);
        // The caret stays put because the removed chars lie after it.
        int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        return (text.Remove(caret, n), caret);
    }

    public static int Left(string text, int caret) =>
        caret <= 0 ? 0 : caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? caret - 2 : caret - 1;

    public static int Right(string text, int caret) =>
        caret >= text.Length ? text.Length : caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) ? caret + 2 : caret + 1;
}
