/*
 * Keeps one GPU texture for each source texture and hands it out through Get, which uploads on
 * first use and refreshes when the source's version differs from the cached one. Unload frees them
 * all.
 */
using Kayma.Platform.Render;
using Raylib_cs;

namespace Kayma.Platform.Ui;

/// <summary>GPU copies of the procedural textures images show, re-uploaded when their pixels change.</summary>
internal sealed unsafe class UiTextures
{
    readonly Dictionary<Texture, (Texture2D gpu, int version)> cache = [];

    public Texture2D? Get(Texture t)
    {
        // Four bytes per pixel are needed: a 2×2 texture with fewer than 16 bytes gives null, so
        // the upload never reads past the array.
        if (t is RenderTexture || t.Width <= 0 || t.Height <= 0 || t.Pixels.Length < t.Width * t.Height * 4) return null;
        if (cache.TryGetValue(t, out var e))
        {
            if (e.version != t.Version)
            {
                Raylib.UpdateTexture(e.gpu, t.Pixels);
                cache[t] = (e.gpu, t.Version);
            }
            return e.gpu;
        }
        Texture2D gpu;
        fixed (byte* px = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Stores the version just uploaded, so the next Get with unchanged pixels returns early.
        cache[t] = (gpu, t.Version);
        return gpu;
    }

    public void Unload()
    {
        foreach (var (gpu, _) in cache.Values) Raylib.UnloadTexture(gpu);
        cache.Clear();
    }
}
