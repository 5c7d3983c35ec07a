using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Platform.Ui;

/// <summary>A blurred rounded square, white with alpha falling off across its outer half: the shadow's nine slices.</summary>
internal static class ShadowTexture
{
    public const int Size = 64;
    static Texture? instance;

    public static Texture Instance => instance ??= Make();

    static Texture Make()
    {
        var px = new byte[Size * Size * 4];
        const float half = Size / 2f, edge = Size / 4f, corner = 12f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Signed distance to a rounded square whose edge sits a quarter in from the border.
            var q = Vector2.Abs(new Vector2(x + 0.5f - half, y + 0.5f - half)) - new Vector2(half - edge - corner);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
            float t = Math.Clamp((d + edge) / (2f * edge), 0f, 1f);
            float a = 1f - t * t * (3f - 2f * t);
            int i = (y * Size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f + 0.5f);
        }
        return new Texture(Size, Size, px) { Repeat = false };
    }
}
