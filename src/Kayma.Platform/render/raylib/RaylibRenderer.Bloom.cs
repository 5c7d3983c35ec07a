using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// The glow at the levels that have it: the finished 3D image is cut to half size by a plain blit, its bright
// pixels kept at quarter size, blurred there both ways, and added back over the image before the UI. Only the
// last step touches every pixel of the window; the rest works on a sixteenth of them.
public sealed partial class RaylibRenderer
{
    RenderTexture2D bloomHalf, bloomA, bloomB;
    Shader brightShader, blurShader;
    int brightTexel, brightThreshold, blurStep;

    /// <summary>The share of the glow added back; 0 leaves the image as drawn.</summary>
    public float BloomStrength { get; set; } = 0.85f;
    /// <summary>
    /// The brightest channel from which a pixel starts to glow (full glow at 1): above where the lit shader's
    /// shoulder leaves sunlit surfaces, so what glows is what shines of itself.
    /// </summary>
    public float BloomThreshold { get; set; } = 0.9f;

    void Bloom(RenderTexture2D image)
    {
        if (RenderProbe.Skips(FrameParts.Bloom) || BloomStrength <= 0f) return;
        int w = image.Texture.Width, h = image.Texture.Height;
        int hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2), qw = Math.Max(1, w / 4), qh = Math.Max(1, h / 4);
        EnsureBloom(hw, hh, qw, qh);

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, image.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, bloomHalf.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, hw, hh, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);

        var texel = new Vector2(0.5f / hw, 0.5f / hh);
        SetShader(brightShader, brightTexel, texel);
        SetShader(brightShader, brightThreshold, BloomThreshold);
        Pass(bloomHalf.Texture, bloomA, brightShader);
        // Twice each way, a texel and a half apart: a lamp's halo reaches a few dozen pixels.
        for (int i = 0; i < 2; i++)
        {
            SetShader(blurShader, blurStep, new Vector2(1.5f / qw, 0f));
            Pass(bloomA.Texture, bloomB, blurShader);
            SetShader(blurShader, blurStep, new Vector2(0f, 1.5f / qh));
            Pass(bloomB.Texture, bloomA, blurShader);
        }

        // Added over the image it came from, which is bound again as the output.
        if (image.Id != 0) RL.BeginTextureMode(image);
        else BeginOutput2D(image);
        Rlgl.SetBlendMode(BlendMode.Additive);
        byte k = (byte)(Math.Clamp(BloomStrength, 0f, 1f) * 255f);
        RL.DrawTexturePro(bloomA.Texture, new Rectangle(0, 0, qw, -qh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, new Color(k, k, k, (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (image.Id != 0) RL.EndTextureMode();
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

    void EnsureBloom(int hw, int hh, int qw, int qh)
    {
        if (brightShader.Id == 0)
        {
            brightShader = RL.LoadShaderFromMemory(null, BloomShaders.Bright);
            blurShader = RL.LoadShaderFromMemory(null, BloomShaders.Blur);
            brightTexel = RL.GetShaderLocation(brightShader, "texel");
            brightThreshold = RL.GetShaderLocation(brightShader, "threshold");
            blurStep = RL.GetShaderLocation(blurShader, "step");
        }
        Smooth(ref bloomHalf, hw, hh);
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
        foreach (var t in new[] { bloomHalf, bloomA, bloomB })
            if (t.Id != 0) RL.UnloadRenderTexture(t);
        bloomHalf = bloomA = bloomB = default;
        if (brightShader.Id != 0) RL.UnloadShader(brightShader);
        if (blurShader.Id != 0) RL.UnloadShader(blurShader);
        brightShader = blurShader = default;
    }
}
