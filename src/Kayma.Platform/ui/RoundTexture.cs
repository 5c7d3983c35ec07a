using Kayma.Platform.Render;

namespace Kayma.Platform.Ui;

/// <summary>
/// A white disc with an antialiased rim: the corners of rounded boxes, drawn as nine slices of it. Nine quads cost
/// a software renderer far less than a fan of thin triangles per corner, and the rim comes out smooth.
/// </summary>
internal static class RoundTexture
{
    public const int Size = 64;
    static Texture? instance;

    public static Texture Instance => instance ??= Make();

    static Texture Make()
    {
        var px = new byte[Size * Size * 4];
        const float half = Size / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            // Coverage of the pixel by the disc, from its centre's distance to the rim.
            float a = Math.Clamp(half - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            int i = (y * Size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f + 0.5f);
        }
        return new Texture(Size, Size, px) { Repeat = false };
    }
}
