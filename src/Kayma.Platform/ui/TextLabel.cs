using System.Numerics;

namespace Kayma.Platform.Ui;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Text in the shipped DejaVu Sans (regular or bold), aligned in its rectangle, optionally wrapped and outlined.</summary>
public sealed class TextLabel : UiElement
{
    // The text is held as a string, or as characters copied in by SetText; a string of those is made only when
    // someone reads Text, so a number label that changes every frame allocates nothing.
    string? text = "";
    char[] chars = [];
    int charCount;
    // Counts changes of the text: the line and fit caches key on it.
    int version;
    (int version, float size, float width, bool wrap, bool bold) cachedFor;
    // Refilled in place when the text or box changes: a label whose text changes every frame allocates no lines.
    // Room for a few lines from the start: a label first laid out mid-drive (a toast's) makes nothing then.
    readonly List<TextLine> cachedLines = new(4);
    bool hasLines;
    (int version, float size, float w, float h, bool wrap, bool bold, float min) fitFor;
    bool hasFit;
    float fitSize;

    // A label bound to a key shows the key's text in the language in use (UiTexts) and follows a change of it.
    string? key;
    object?[]? keyArgs;
    int keyVersion = Unread;
    const int Unread = -1, NoTable = -2;

    /// <summary>The text shown. Setting it unbinds the label from its key: the writer has chosen the words.</summary>
    public string Text
    {
        get
        {
            Follow();
            return text ??= new string(chars, 0, charCount);
        }
        set
        {
            key = null;
            Show(value);
        }
    }

    /// <summary>The key this label shows, if it shows one.</summary>
    public string? Key => key;

    /// <summary>Shows a text by its key, filled with arguments ({0}, {1}, ...), now and after every change of language.</summary>
    public void Say(string textKey, params object?[] args)
    {
        key = textKey;
        keyArgs = args.Length > 0 ? args : null;
        keyVersion = Unread;
        Follow();
    }

    void Follow()
    {
        if (key is null) return;
        var texts = UiTexts.Current;
        int now = texts?.Version ?? NoTable;
        if (now == keyVersion) return;
        keyVersion = now;
        var said = texts?.Get(key) ?? key;
        Show(keyArgs is null ? said : string.Format(System.Globalization.CultureInfo.CurrentCulture, said, keyArgs));
    }

    void Show(string? value)
    {
        value ??= "";
        if (!ShownChars.SequenceEqual(value)) version++;
        text = value;
        charCount = 0;
    }

    /// <summary>Sets the text from characters, which are copied; nothing is allocated once the buffer is big enough.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        key = null;
        if (ShownChars.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        version++;
    }

    /// <summary>The text as it is drawn.</summary>
    internal ReadOnlySpan<char> Chars
    {
        get
        {
            Follow();
            return ShownChars;
        }
    }

    ReadOnlySpan<char> ShownChars => text is not null ? text.AsSpan() : chars.AsSpan(0, charCount);
    public Vector4 Color { get; set; } = UiTheme.Text;
    /// <summary>Height of a line of text in reference units.</summary>
    public float FontSize { get; set; } = UiTheme.FontSize;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>Shrinks the text until it fits the rectangle, down to <see cref="MinShrink"/> of its size.</summary>
    public bool ShrinkToFit { get; set; }
    /// <summary>The smallest share of the font size that shrinking goes down to.</summary>
    public float MinShrink { get; set; } = 0.5f;
    public Vector4 OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    public Vector4 ShadowColor { get; set; }
    /// <summary>A disabled label keeps its object and text but draws nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The lines this text breaks into inside a box, at a pixel size.</summary>
    internal List<TextLine> LinesFor(float sizePx, float widthPx)
    {
        var key = (version, sizePx, widthPx, Wrap, Bold);
        if (hasLines && cachedFor == key) return cachedLines;
        cachedFor = key;
        hasLines = true;
        TextLayout.Lines(Chars, FontFace.Get(Bold), sizePx, widthPx, Wrap, cachedLines);
        return cachedLines;
    }

    /// <summary>The pixel size used in a box: the font size, or smaller when shrinking to fit.</summary>
    internal float SizeIn(UiBox box, float scale)
    {
        float size = FontSize * scale;
        if (!ShrinkToFit) return size;
        var key = (version, size, box.Width, box.Height, Wrap, Bold, MinShrink);
        if (hasFit && fitFor == key) return fitSize;
        fitFor = key;
        hasFit = true;
        float min = size * MinShrink;
        while (size > min)
        {
            var lines = LinesFor(size, box.Width);
            float widest = 0;
            foreach (var l in lines) widest = MathF.Max(widest, l.Width);
            if (widest <= box.Width + 0.5f && lines.Count * size * TextLayout.LineSpacing <= box.Height + size * 0.2f) break;
            size *= 0.92f;
        }
        return fitSize = size;
    }

    /// <summary>The widest line as drawn in the box of the last layout, in pixels: what a check that text fits compares.</summary>
    public float DrawnWidth()
    {
        var box = Rect.Box;
        float widest = 0;
        foreach (var l in LinesFor(SizeIn(box, Rect.PixelScale), box.Width)) widest = MathF.Max(widest, l.Width);
        return widest;
    }

    /// <summary>The share of its font size the text is drawn at in the box of the last layout: below 1 when shrunk to fit.</summary>
    public float DrawnScale()
    {
        float full = FontSize * Rect.PixelScale;
        return full > 0f ? SizeIn(Rect.Box, Rect.PixelScale) / full : 1f;
    }

    internal override void Draw(UiPainter p, in UiNode node)
    {
        var chars = Chars;
        if (chars.Length == 0 || !Enabled) return;
        float size = SizeIn(node.Box, node.Scale);
        var lines = LinesFor(size, node.Box.Width);
        float lineH = size * TextLayout.LineSpacing;
        float blockH = size + (lines.Count - 1) * lineH;
        var b = node.Box;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch { 0 => b.Top, 1 => b.Center.Y + blockH / 2, _ => b.Y + blockH };
        var color = UiTheme.Fade(Color, node.Alpha);
        float o = OutlineWidth * node.Scale;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = col switch { 0 => b.X, 1 => b.Center.X - l.Width / 2, _ => b.Right - l.Width };
            var at = new Vector2(x, top - i * lineH);
            var line = chars.Slice(l.Start, l.Length);
            if (ShadowColor.W > 0) p.Text(line, at + new Vector2(o, -o) * 1.5f, size, Bold, UiTheme.Fade(ShadowColor, node.Alpha));
            if (OutlineColor.W > 0)
            {
                var oc = UiTheme.Fade(OutlineColor, node.Alpha);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    p.Text(line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, Bold, oc);
                }
            }
            p.Text(line, at, size, Bold, color);
        }
    }
}
