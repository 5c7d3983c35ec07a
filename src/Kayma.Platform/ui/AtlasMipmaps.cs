using Raylib_cs;

namespace Kayma.Platform.Ui;

/// <summary>
/// The mip chain of a glyph atlas, made on the CPU by averaging each 2×2 block. On a software rasterizer asking
/// the GPU for mipmaps costs the first frame some 100 ms for one large atlas; this runs on the worker that
/// rasterized the atlas, and the upload takes every level at once.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    /// <summary>Replaces the image's pixels with its full chain, level 0 first, down to 1×1 (raylib's layout).</summary>
    public static void Add(ref Raylib_cs.Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Mipmaps > 1 || image.Width < 1 || image.Height < 1) return;
        int levels = 1, w = image.Width, h = image.Height;
        long total = (long)w * h * channels;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
            levels++;
        }
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        if (chain == null) return;
        long level0 = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, chain, total, level0);
        byte* src = chain, dst = chain + level0;
        w = image.Width;
        h = image.Height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            Halve(src, w, h, dst, dw, dh, channels);
            src = dst;
            dst += (long)dw * dh * channels;
            w = dw;
            h = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
    }

    // A side already at 1 is not halved: its one row or column is averaged in pairs along the other side only.
    static void Halve(byte* src, int w, int h, byte* dst, int dw, int dh, int channels)
    {
        int sx = w > 1 ? 1 : 0, sy = h > 1 ? 1 : 0;
        int stride = w * channels;
        for (int y = 0; y < dh; y++)
        {
            byte* row0 = src + (long)(y * 2) * stride;
            byte* row1 = row0 + sy * stride;
            byte* o = dst + (long)y * dw * channels;
            for (int x = 0; x < dw; x++)
            {
                int a = x * 2 * channels, b = a + sx * channels;
                for (int c = 0; c < channels; c++)
                    o[x * channels + c] = (byte)((row0[a + c] + row0[b + c] + row1[a + c] + row1[b + c] + 2) >> 2);
            }
        }
    }
}
