namespace Kayma.Platform.Ui;

/// <summary>A line of a text: a span of the string and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines: at new lines, and with wrapping at spaces (or inside a word longer than a line).</summary>
internal static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public static List<TextLine> Lines(string text, FontFace face, float size, float maxWidth, bool wrap)
    {
        var lines = new List<TextLine>();
        Lines(text, face, size, maxWidth, wrap, lines);
        return lines;
    }

    /// <summary>The same lines into a list the caller keeps, which is cleared first.</summary>
    public static void Lines(ReadOnlySpan<char> text, FontFace face, float size, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int nl = text[start..].IndexOf('\n');
            if (nl >= 0) nl += start;
            int end = nl < 0 ? text.Length : nl;
            if (wrap && maxWidth > 0) WrapParagraph(text, start, end, face, size, maxWidth, lines);
            else lines.Add(new TextLine(start, end - start, face.Measure(text[start..end], size)));
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    static void WrapParagraph(ReadOnlySpan<char> text, int start, int end, FontFace face, float size, float maxWidth, List<TextLine> into)
    {
        int lineStart = start;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = start; i < end; i++)
        {
            float adv = face.Advance(text[i], size);
            if (text[i] == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            if (width + adv > maxWidth && i > lineStart && text[i] != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    into.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = face.Measure(text[lineStart..i], size);
                }
                else
                {
                    into.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        into.Add(new TextLine(lineStart, end - lineStart, face.Measure(text[lineStart..end], size)));
    }
}
