using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// The glow at the levels that have it: the finished 3D image is cut to quarter size by a plain blit, its bright
// pixels kept and blurred there both ways, and added back over the image before the UI, only over the tiles of
// the window that glow; the passes between work on a sixteenth of its pixels.
public sealed partial class RaylibRenderer
{
    RenderTexture2D bloomA, bloomB;
    Shader brightShader, blurShader;
    int brightStep, brightThreshold, blurStep;
    // Quarter-size texels between the blur's taps: wider than one reaches a lamp's halo further for the same taps.
    const float Spread = 2f;

    /// <summary>The share of the glow added back; 0 leaves the image as drawn.</summary>
    public float BloomStrength { get; set; } = 1f;
    /// <summary>
    /// The brightest channel from which a pixel starts to glow (full glow at 1): above where the lit shader's
    /// shoulder leaves sunlit surfaces, so what glows is what shines of itself.
    /// </summary>
    public float BloomThreshold { get; set; } = 0.9f;

    void Bloom(RenderTexture2D image)
    {
        if (RenderProbe.Skips(FrameParts.Bloom) || BloomStrength <= 0f) return;
        int w = image.Texture.Width, h = image.Texture.Height;
        int qw = Math.Max(1, w / 4), qh = Math.Max(1, h / 4);
        EnsureBloom(qw, qh);

        // A plain blit to quarter size picks every fourth pixel: a lamp or a brake light is wider than that
        // from any distance where its glow matters.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, image.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, bloomB.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, qw, qh, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);

        // Two passes: what is bright, blurred across; then blurred down. A software rasterizer finishes all that
        // is queued before a pass can read the one before it, so every pass saved is a wait saved.
        SetShader(brightShader, brightStep, new Vector2(Spread / qw, 0f));
        SetShader(brightShader, brightThreshold, BloomThreshold);
        Pass(bloomB.Texture, bloomA, brightShader);
        SetShader(blurShader, blurStep, new Vector2(0f, Spread / qh));
        Pass(bloomA.Texture, bloomB, blurShader);
        (bloomA, bloomB) = (bloomB, bloomA);

        // Added over the image it came from, which is bound again as the output; only where there is glow.
        int spans = RenderProbe.Skips(FrameParts.GlowTiles) ? WholeSpan(qw, qh) : GlowSpans(qw, qh);
        GlowTiles = glowTileCount;
        if (spans == 0) return;
        if (image.Id != 0) RL.BeginTextureMode(image);
        else BeginOutput2D(image);
        Rlgl.SetBlendMode(BlendMode.Additive);
        byte k = (byte)(Math.Clamp(BloomStrength, 0f, 1f) * 255f);
        var tint = new Color(k, k, k, (byte)255);
        float sx = w / (float)qw, sy = h / (float)qh;
        for (int i = 0; i < spans; i++)
        {
            var (x0, x1, r0, r1) = glowSpans[i];
            // Rows count from the image's bottom; the output's y runs down from its top.
            RL.DrawTexturePro(bloomA.Texture, new Rectangle(x0, r0, x1 - x0, -(r1 - r0)),
                new Rectangle(x0 * sx, h - r1 * sy, (x1 - x0) * sx, (r1 - r0) * sy), Vector2.Zero, 0, tint);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (image.Id != 0) RL.EndTextureMode();
    }

    const int Tile = 8;
    // Runs of glowing tiles along each row of tiles, in quarter-size pixels: x from, x to, row from, row to.
    (int, int, int, int)[] glowSpans = [];
    bool[] glowing = [];
    int glowTileCount;

    /// <summary>Tiles of the quarter image that glowed in the last frame with bloom (the share of the window the glow was added over).</summary>
    public int GlowTiles { get; private set; }

    int WholeSpan(int qw, int qh)
    {
        if (glowSpans.Length == 0) glowSpans = new (int, int, int, int)[1];
        glowSpans[0] = (0, qw, 0, qh);
        glowTileCount = (qw + Tile - 1) / Tile * ((qh + Tile - 1) / Tile);
        return 1;
    }

    /// <summary>
    /// Reads the blurred glow back (a sixteenth of the window: a fast copy) and finds the tiles of it with any
    /// visible light, merged into runs along each row, so the full-size pass touches only the pixels that glow.
    /// </summary>
    unsafe int GlowSpans(int qw, int qh)
    {
        int tx = (qw + Tile - 1) / Tile, ty = (qh + Tile - 1) / Tile;
        if (glowing.Length < tx * ty) glowing = new bool[tx * ty];
        if (glowSpans.Length < tx * ty) glowSpans = new (int, int, int, int)[tx * ty];
        Array.Clear(glowing, 0, tx * ty);
        var pixels = (byte*)Rlgl.ReadTexturePixels(bloomA.Texture.Id, qw, qh, PixelFormat.UncompressedR8G8B8A8);
        glowTileCount = 0;
        if (pixels is null) return 0;
        for (int y = 0; y < qh; y++)
        {
            byte* row = pixels + y * qw * 4;
            int rowTiles = y / Tile * tx;
            for (int x = 0; x < qw; x++)
            {
                // Below 3 of 255 the added light does not change a displayed pixel.
                if (row[x * 4] > 2 || row[x * 4 + 1] > 2 || row[x * 4 + 2] > 2) glowing[rowTiles + x / Tile] = true;
            }
        }
        RL.MemFree(pixels);
        int spans = 0;
        for (int t = 0; t < ty; t++)
            for (int i = 0; i < tx; i++)
            {
                if (!glowing[t * tx + i]) continue;
                int j = i;
                while (j + 1 < tx && glowing[t * tx + j + 1]) j++;
                glowTileCount += j - i + 1;
                glowSpans[spans++] = (i * Tile, Math.Min(qw, (j + 1) * Tile), t * Tile, Math.Min(qh, (t + 1) * Tile));
                i = j;
            }
        return spans;
    }

    static void Pass(Texture2D from, RenderTexture2D to, Shader shader)
    {
        RL.BeginTextureMode(to);
        RL.BeginShaderMode(shader);
        RL.DrawTexturePro(from, new Rectangle(0, 0, from.Width, -from.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    static unsafe void SetShader(Shader s, int loc, Vector2 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    static unsafe void SetShader(Shader s, int loc, float v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    void EnsureBloom(int qw, int qh)
    {
        if (brightShader.Id == 0)
        {
            brightShader = RL.LoadShaderFromMemory(null, BloomShaders.Bright);
            blurShader = RL.LoadShaderFromMemory(null, BloomShaders.Blur);
            brightStep = RL.GetShaderLocation(brightShader, "step");
            brightThreshold = RL.GetShaderLocation(brightShader, "threshold");
            blurStep = RL.GetShaderLocation(blurShader, "step");
        }
        Smooth(ref bloomA, qw, qh);
        Smooth(ref bloomB, qw, qh);
    }

    static void Smooth(ref RenderTexture2D target, int w, int h)
    {
        uint before = target.Id;
        Fit(ref target, w, h);
        if (target.Id != before) RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    void ReleaseBloom()
    {
        if (bloomA.Id != 0) RL.UnloadRenderTexture(bloomA);
        if (bloomB.Id != 0) RL.UnloadRenderTexture(bloomB);
        bloomA = bloomB = default;
        if (brightShader.Id != 0) RL.UnloadShader(brightShader);
        if (blurShader.Id != 0) RL.UnloadShader(blurShader);
        brightShader = blurShader = default;
    }
}
