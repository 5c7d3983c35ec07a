using Kayma.Platform.Engine;
using Raylib_cs;

namespace Kayma.Platform.Ui;

/// <summary>
/// One shipped typeface (DejaVu Sans, regular or bold) and its glyph advances, read on the CPU so text
/// measures the same with and without a window.
/// </summary>
internal sealed unsafe class FontFace
{
    const int MetricSize = 128;
    static readonly Lazy<FontFace> regular = new(() => new FontFace("DejaVuSans.ttf"));
    static readonly Lazy<FontFace> bold = new(() => new FontFace("DejaVuSans-Bold.ttf"));

    readonly Dictionary<int, float> advance = [];
    readonly float fallback = 0.55f;

    public static FontFace Get(bool isBold) => isBold ? bold.Value : regular.Value;

    /// <summary>Latin-1, Latin Extended-A (ı İ ş Ş ç Ç ğ Ğ ü Ü ö Ö) and common punctuation, arrows and currency.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public byte[]? File { get; }

    FontFace(string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", fileName);
        try { File = System.IO.File.ReadAllBytes(path); }
        catch (IOException e) { Log.Warning($"UI font {path} is missing ({e.Message}); text is measured roughly"); return; }

        fixed (byte* data = File)
        fixed (int* cps = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, File.Length, MetricSize, cps, Codepoints.Length, FontType.Default);
            if (glyphs == null) return;
            for (int i = 0; i < Codepoints.Length; i++)
                advance[glyphs[i].Value] = glyphs[i].AdvanceX / (float)MetricSize;
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }
        if (advance.TryGetValue('?', out var q)) fallback = q;
    }

    /// <summary>The advance of one codepoint at a pixel size.</summary>
    public float Advance(int codepoint, float size) => (advance.TryGetValue(codepoint, out var a) ? a : fallback) * size;

    public float Measure(string text, float size) => Measure(text, 0, text.Length, size);

    public float Measure(string text, int start, int length, float size) => Measure(text.AsSpan(start, length), size);

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, size);
        }
        return w;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7e; c++) list.Add(c);
        for (int c = 0xa0; c <= 0x17f; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2030, 0x2039, 0x203a, 0x20ac, 0x20ba, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25b2, 0x25bc, 0x25c0, 0x25b6, 0x2022]);
        // Ĵ is taller than the em box and only makes the font loader complain; the game has no use for it.
        list.Remove(0x134);
        return list.Distinct().ToArray();
    }
}
