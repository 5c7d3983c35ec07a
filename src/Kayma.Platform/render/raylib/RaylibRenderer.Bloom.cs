using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// The glow at the levels that have it: the finished 3D image is cut to quarter size by a plain blit, its bright
// pixels kept and blurred across there, then blurred down while it is added back over the image before the UI,
// only over the tiles of the window that glowed in the frame before (and those next to them).
public sealed partial class RaylibRenderer
{
    RenderTexture2D bloomA, bloomB;
    Shader brightShader, blurShader;
    int brightStep, brightThreshold, blurStep;
    // The frame whose glow the quarter image holds: only the last one (or this one, redrawn for a screenshot)
    // says where this one glows; after a pause in the glow, a new scene or a new size it is added everywhere once.
    int glowFrame = -1;
    // Quarter-size texels between the blur's taps: wider than one reaches a lamp's halo further for the same taps.
    const float Spread = 2f;

    /// <summary>The share of the glow added back; 0 leaves the image as drawn.</summary>
    public float BloomStrength { get; set; } = 1f;
    /// <summary>
    /// The brightest channel from which a pixel starts to glow (full glow at 1): above where the lit shader's
    /// shoulder leaves sunlit surfaces, so what glows is what shines of itself.
    /// </summary>
    public float BloomThreshold { get; set; } = 0.9f;

    void Bloom(RenderTexture2D image, Camera view)
    {
        if (RenderProbe.Skips(FrameParts.Bloom) || BloomStrength <= 0f) return;
        int w = image.Texture.Width, h = image.Texture.Height;
        int qw = Math.Max(1, w / 4), qh = Math.Max(1, h / 4);
        EnsureBloom(qw, qh);

        // Where the last frame glowed: long finished, so reading it back waits for nothing drawn in this one.
        int spans = RenderProbe.Skips(FrameParts.GlowTiles) || frameIndex - glowFrame > 1 | ViewJumped(view) ? WholeSpan(qw, qh) : GlowSpans(qw, qh);
        GlowTiles = glowTileCount;

        // A plain blit to quarter size picks every fourth pixel: a lamp or a brake light is wider than that
        // from any distance where its glow matters.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, image.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, bloomB.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, qw, qh, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);

        // One pass: what is bright, blurred across. A software rasterizer finishes all that is queued before a
        // pass can read the one before it, so every pass saved is a wait saved; the blur down is in the add.
        SetShader(brightShader, brightStep, new Vector2(Spread / qw, 0f));
        SetShader(brightShader, brightThreshold, BloomThreshold);
        Pass(bloomB.Texture, bloomA, brightShader);
        glowFrame = frameIndex;

        if (spans == 0) return;
        if (image.Id != 0) RL.BeginTextureMode(image);
        else BeginOutput2D(image);
        Rlgl.SetBlendMode(BlendMode.Additive);
        SetShader(blurShader, blurStep, new Vector2(0f, Spread / qh));
        RL.BeginShaderMode(blurShader);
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
        RL.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (image.Id != 0) RL.EndTextureMode();
    }

    Vector3 glowEye, glowForward;
    float glowFov;

    /// <summary>
    /// Whether the view cut or turned further since the last glow than a tile of growth covers (about 1.5° in
    /// a 60° view): then where the last frame glowed does not say where this one does.
    /// </summary>
    bool ViewJumped(Camera view)
    {
        var eye = view.Transform.Position;
        var forward = view.Transform.Forward;
        bool jumped = Vector3.DistanceSquared(eye, glowEye) > 4f || Vector3.Dot(forward, glowForward) < 0.9986f
            || MathF.Abs(view.FieldOfView - glowFov) > 2f;
        glowEye = eye;
        glowForward = forward;
        glowFov = view.FieldOfView;
        return jumped;
    }

    const int Tile = 8;
    // Runs of glowing tiles along each row of tiles, in quarter-size pixels: x from, x to, row from, row to.
    (int, int, int, int)[] glowSpans = [];
    bool[] glowing = [], grown = [];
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
    /// Reads the last frame's glow back (a sixteenth of the window: a fast copy) and finds the tiles of it with
    /// any visible light, grown by a tile each way (the blur down reaches less than a tile beyond, and a light
    /// moves less than one between frames but when the view whips round), merged into runs along each row, so the
    /// full-size pass touches only the pixels that glow.
    /// </summary>
    unsafe int GlowSpans(int qw, int qh)
    {
        int tx = (qw + Tile - 1) / Tile, ty = (qh + Tile - 1) / Tile;
        if (glowing.Length < tx * ty) { glowing = new bool[tx * ty]; grown = new bool[tx * ty]; }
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
        Grow(glowing, grown, tx, ty);
        int spans = 0;
        for (int t = 0; t < ty; t++)
            for (int i = 0; i < tx; i++)
            {
                if (!grown[t * tx + i]) continue;
                int j = i;
                while (j + 1 < tx && grown[t * tx + j + 1]) j++;
                glowTileCount += j - i + 1;
                glowSpans[spans++] = (i * Tile, Math.Min(qw, (j + 1) * Tile), t * Tile, Math.Min(qh, (t + 1) * Tile));
                i = j;
            }
        return spans;
    }

    /// <summary>Every tile that is, or touches (sides and corners), one that glows.</summary>
    internal static void Grow(bool[] tiles, bool[] into, int tx, int ty)
    {
        for (int t = 0; t < ty; t++)
            for (int i = 0; i < tx; i++)
            {
                bool any = false;
                for (int dt = Math.Max(0, t - 1); dt <= Math.Min(ty - 1, t + 1) && !any; dt++)
                    for (int di = Math.Max(0, i - 1); di <= Math.Min(tx - 1, i + 1) && !any; di++)
                        any = tiles[dt * tx + di];
                into[t * tx + i] = any;
            }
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
            blurShader = RL.LoadShaderFromMemory(null, BloomShaders.BlurAdd);
            brightStep = RL.GetShaderLocation(brightShader, "step");
            brightThreshold = RL.GetShaderLocation(brightShader, "threshold");
            blurStep = RL.GetShaderLocation(blurShader, "step");
        }
        if (bloomA.Id != 0 && (bloomA.Texture.Width != qw || bloomA.Texture.Height != qh)) glowFrame = -1;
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
        glowFrame = -1;
        if (brightShader.Id != 0) RL.UnloadShader(brightShader);
        if (blurShader.Id != 0) RL.UnloadShader(blurShader);
        brightShader = blurShader = default;
    }
}
