using Raylib_cs;

namespace Kayma.Platform.Ui;

/// <summary>
/// Glyph textures of the shipped fonts at a ladder of pixel sizes; text is drawn from the smallest atlas at
/// least as large as asked, so it is only ever scaled down a little and stays crisp. Needs a window.
/// </summary>
internal sealed unsafe class FontAtlas
{
    static readonly int[] sizes = [14, 18, 24, 32, 44, 60, 80, 110];
    readonly Dictionary<(bool, int), Font> loaded = [];

    public Font Get(bool bold, float pixelSize, out float atlasSize)
    {
        int pick = sizes[^1];
        foreach (var s in sizes) if (s >= pixelSize - 0.5f) { pick = s; break; }
        atlasSize = pick;
        if (loaded.TryGetValue((bold, pick), out var f)) return f;
        f = Load(FontFace.Get(bold), pick);
        loaded[(bold, pick)] = f;
        return f;
    }

    static Font Load(FontFace face, int size)
    {
        if (face.File is null) return Raylib.GetFontDefault();
        Font font;
        fixed (byte* data = face.File)
        fixed (int* cps = FontFace.Codepoints)
        {
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib.LoadFontFromMemory(ext, data, face.File.Length, size, cps, FontFace.Codepoints.Length);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>True when the atlas for that size holds a drawn glyph for the codepoint (not the fallback).</summary>
    public bool HasGlyph(bool bold, float pixelSize, int codepoint)
    {
        var font = Get(bold, pixelSize, out _);
        int i = Raylib.GetGlyphIndex(font, codepoint);
        return font.Glyphs[i].Value == codepoint && font.Recs[i].Width > 0;
    }

    public void Unload()
    {
        foreach (var f in loaded.Values) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
