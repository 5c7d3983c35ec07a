using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>Textures made from code: checkers, value noise, asphalt with lane lines, gradients.</summary>
public static class ProceduralTextures
{
    public static Texture Solid(Vector4 color) => Fill(1, 1, (_, _) => color);

    public static Texture Checker(int size, int cells, Vector4 a, Vector4 b) =>
        Fill(size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);

    /// <summary>Smooth value noise between two colours; scale is the number of noise cells across.</summary>
    public static Texture Noise(int size, float scale, Vector4 a, Vector4 b, int seed = 1) =>
        Fill(size, size, (x, y) => Vector4.Lerp(a, b, Fbm(x * scale / size, y * scale / size, seed, size > 0 ? (int)scale : 1)));

    /// <summary>Top to bottom: rows from the bottom up, so v = 1 is top.</summary>
    public static Texture Gradient(int width, int height, Vector4 bottom, Vector4 top) =>
        Fill(width, height, (_, y) => Vector4.Lerp(bottom, top, height > 1 ? (float)y / (height - 1) : 0f));

    /// <summary>
    /// A road surface across u: grainy asphalt, solid white edge lines and a dashed yellow centre line
    /// along v. Tiles seamlessly in v.
    /// </summary>
    public static Texture Asphalt(int size = 256, int seed = 7, bool lines = true)
    {
        var dark = new Vector4(0.16f, 0.16f, 0.17f, 1);
        var light = new Vector4(0.3f, 0.3f, 0.31f, 1);
        var white = new Vector4(0.88f, 0.88f, 0.86f, 1);
        var yellow = new Vector4(0.9f, 0.72f, 0.15f, 1);
        return Fill(size, size, (x, y) =>
        {
            float g = Fbm(x * 16f / size, y * 16f / size, seed, 16) * 0.7f + Hash(x, y, seed) * 0.3f;
            var c = Vector4.Lerp(dark, light, g);
            if (!lines) return c;
            float u = (float)x / size, v = (float)y / size;
            if (u is > 0.03f and < 0.055f || u is > 0.945f and < 0.97f) return Vector4.Lerp(c, white, 0.9f);
            if (u is > 0.49f and < 0.51f && v % 0.5f < 0.3f) return Vector4.Lerp(c, yellow, 0.9f);
            return c;
        });
    }

    static Texture Fill(int width, int height, Func<int, int, Vector4> color)
    {
        var tex = new Texture(width, height);
        var px = tex.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Vector4.Clamp(color(x, y), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                int i = (y * width + x) * 4;
                px[i] = (byte)c.X; px[i + 1] = (byte)c.Y; px[i + 2] = (byte)c.Z; px[i + 3] = (byte)c.W;
            }
        return tex;
    }

    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0xffffff;
    }

    // Value noise that wraps every period cells, so the textures tile.
    static float ValueNoise(float x, float y, int seed, int period)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int p = Math.Max(1, period);
        int x0 = ((xi % p) + p) % p, y0 = ((yi % p) + p) % p, x1 = (x0 + 1) % p, y1 = (y0 + 1) % p;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Fbm(float x, float y, int seed, int period)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += ValueNoise(x, y, seed + o * 31, period) * amp;
            norm += amp;
            x *= 2; y *= 2; period *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }
}
