using Kayma.Platform.Render;

namespace Kayma.Game.Assets;

/// <summary>
/// Ripples for open water: thin light crests on a darker body, running mostly along u and bent by two slower
/// waves, so the repeat does not show as lines. Every frequency is whole, so the tile repeats without a seam.
/// Near white: it is multiplied by the water's vertex colours, which carry the depth and the distance.
/// </summary>
static class WaterTexture
{
    public static Texture Make(int size = 128)
    {
        var tex = new Texture(size, size);
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float bend = 0.3f * MathF.Sin(MathF.Tau * (2f * u + v)) + 0.15f * MathF.Sin(MathF.Tau * (3f * u - 2f * v) + 1f);
                float crest = MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * (7f * v + bend)), 6f);
                float fine = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (13f * v - 5f * u + 0.4f * bend));
                float k = 0.74f + 0.2f * crest + 0.06f * fine;
                byte g = (byte)(Math.Clamp(k, 0f, 1f) * 255f + 0.5f);
                int i = (y * size + x) * 4;
                px[i] = g; px[i + 1] = g; px[i + 2] = g; px[i + 3] = 255;
            }
        return tex;
    }
}
