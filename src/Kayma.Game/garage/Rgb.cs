using System.Numerics;

namespace Kayma.Game.Garage;

/// <summary>Colours as the save keeps them: 0xRRGGBB in an int.</summary>
public static class Rgb
{
    public const int Max = 0xFFFFFF;

    public static bool Valid(int rgb) => rgb is >= 0 and <= Max;

    public static int Of(Vector4 c)
    {
        int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.X) << 16 | B(c.Y) << 8 | B(c.Z);
    }

    public static Vector4 Color(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>A colour from a hue in degrees and a brightness 0..1, at the custom pick's fixed saturation.</summary>
    public static int FromHueBrightness(float hue, float brightness, float saturation = 0.85f)
    {
        float h = ((hue % 360f) + 360f) % 360f / 60f;
        float v = Math.Clamp(brightness, 0f, 1f), s = saturation;
        float c = v * s, x = c * (1f - MathF.Abs(h % 2f - 1f)), m = v - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return Of(new Vector4(r + m, g + m, b + m, 1f));
    }

    /// <summary>Relative brightness, for a stripe that stands out on the paint.</summary>
    public static float Luma(int rgb)
    {
        var c = Color(rgb);
        return 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
    }
}
