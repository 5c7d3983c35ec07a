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
        f = TakePrepared(bold, pick) ?? Load(bold, pick);
        loaded[(bold, pick)] = f;
        return f;
    }

    // Rasterizing the ladder of sizes takes the first frame a few hundred milliseconds on one core. The glyph
    // images and their packing need no window, so worker threads make them while the window opens
    // and the first scene is built; the frame that first needs a size only uploads it.
    sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
    }

    const int Padding = 4;
    static readonly Dictionary<(bool, int), (Task Work, Prepared Data)> preparing = [];

    /// <summary>Starts rasterizing every atlas of both faces on worker threads (once a process; the first window uses them).</summary>
    public static void Prepare()
    {
        lock (preparing)
        {
            if (preparing.Count > 0) return;
            foreach (var bold in new[] { false, true })
                foreach (var size in sizes)
                {
                    var data = new Prepared();
                    preparing[(bold, size)] = (Task.Run(() => Rasterize(bold, size, data)), data);
                }
        }
    }

    static void Rasterize(bool bold, int size, Prepared into)
    {
        var face = FontFace.Get(bold);
        if (face.File is null) return;
        fixed (byte* file = face.File)
        fixed (int* cps = FontFace.Codepoints)
        {
            into.Glyphs = Raylib.LoadFontData(file, face.File.Length, size, cps, FontFace.Codepoints.Length, FontType.Default);
            into.Count = FontFace.Codepoints.Length;
            Rectangle* recs;
            into.Atlas = Raylib.GenImageFontAtlas(into.Glyphs, &recs, into.Count, size, Padding, 0);
            into.Recs = recs;
        }
        AtlasMipmaps.Add(ref into.Atlas);
    }

    /// <summary>The atlas rasterized ahead, uploaded now; null when none was (or it did not finish in time).</summary>
    static Font? TakePrepared(bool bold, int size)
    {
        (Task Work, Prepared Data) entry;
        lock (preparing)
        {
            if (!preparing.Remove((bold, size), out entry)) return null;
        }
        if (!entry.Work.Wait(TimeSpan.FromSeconds(30)) || entry.Work.IsFaulted || entry.Data.Glyphs == null) return null;
        return Upload(entry.Data, size);
    }

    /// <summary>An atlas no worker made (or not in time): rasterized here, the same way, so both draw the same pixels.</summary>
    static Font Load(bool bold, int size)
    {
        var data = new Prepared();
        Rasterize(bold, size, data);
        return data.Glyphs == null ? Raylib.GetFontDefault() : Upload(data, size);
    }

    static Font Upload(Prepared d, int size)
    {
        var font = new Font { BaseSize = size, GlyphCount = d.Count, GlyphPadding = Padding, Glyphs = d.Glyphs, Recs = d.Recs };
        // The image carries its mip chain: one upload, and no mipmaps made by the GPU.
        font.Texture = Raylib.LoadTextureFromImage(d.Atlas);
        Raylib.UnloadImage(d.Atlas);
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
