/*
 * Gives the scene its photo look while copying it to the output, and saves screenshots at up to
 * four times the window's size. BlitPhoto loads the shader on first use, makes a quarter-size copy
 * of the scene when depth of field is on, then draws the scene through the shader, which mixes the
 * two by distance from the focus. Photo raises shotScale and shootingPhoto around Screenshot, and
 * ScreenWidth and ScreenHeight follow the scale. Depth of field also needs a scene image whose
 * depth can be sampled, as SceneWithDepthTexture builds.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// Photos: the screen's scene through exposure, a filter and a depth of field, and saved larger than the window.
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// metres turns a stored depth back into a distance: with clip planes 0.1 and 1000, depth 0
    /// gives 0.1, 0.5 only about 0.2, and 1 gives 1000. Blur grows evenly away from the focus: at
    /// focus 5 and range 2, a point at 6 is half blurred and one at 7 or beyond fully. Exposure
    /// comes before the filter, and the clamp last, so the filter works on values that may still
    /// exceed 1.
    /// </summary>
    const string PhotoFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D blurTex;
        uniform sampler2D depthTex;
        uniform float exposure;
        uniform int filterMode;
        uniform int dof;
        uniform vec2 clip;
        uniform vec2 focus;
        uniform vec2 blurTexel;
        out vec4 finalColor;

        float metres(float d)
        {
            float z = d * 2.0 - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (dof == 1)
            {
                float blur = clamp(abs(metres(texture(depthTex, fragTexCoord).r) - focus.x) / focus.y, 0.0, 1.0);
                vec3 b = vec3(0.0);
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        b += texture(blurTex, fragTexCoord + vec2(x, y) * blurTexel * 1.5).rgb;
                c = mix(c, b / 9.0, blur);
            }
            c *= exposure;
            if (filterMode == 1) c = c * vec3(1.1, 0.98, 0.8) + vec3(0.04, 0.015, 0.0);
            else if (filterMode == 2) c = vec3(dot(c, vec3(0.299, 0.587, 0.114)));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    Shader photoShader;
    int photoExposure, photoFilter, photoDof, photoClip, photoFocus, photoBlurTexel, photoBlurTex, photoDepthTex;
    RenderTexture2D blurTarget;
    /// <summary>
    /// While this is false BlitPhoto leaves depth of field off, whatever the photo asks for.
    /// </summary>
    bool sceneHasDepthTexture;
    // While a photo is saved: the window's size times this, and no UI.
    int shotScale = 1;
    /// <summary>
    /// While set, SceneKeepable is false, so a photo neither reuses a kept scene image nor leaves
    /// its own to be kept.
    /// </summary>
    bool shootingPhoto;
    /// <summary>
    /// Clip distances the shader undoes the depth with; they must match the projection the scene
    /// was drawn with, or the focus lands at the wrong distance.
    /// </summary>
    float photoNear = 0.1f, photoFar = 1000f;

    /// <summary>
    /// The window's size is raised to 1 before scaling, so a window reporting 0 still gives a valid
    /// image size.
    /// </summary>
    int ScreenWidth => Math.Max(1, window.Width) * shotScale;
    int ScreenHeight => Math.Max(1, window.Height) * shotScale;

    PhotoEffects? ActivePhoto => engine is null ? null : RenderWorld.Of(engine).Photo is { Active: true } p ? p : null;

    /// <summary>
    /// ActivePhoto is null without an engine, so the pattern fails before engine is read.
    /// </summary>
    bool PhotoDepthOfField(QualitySettings q) => ActivePhoto is { DepthOfField: true } && engine!.QualityLevel >= PhotoEffects.DepthOfFieldFromLevel;

    /// <summary>
    /// Returns Screenshot's result, or false without an engine; a scale outside 1 to 4 is clamped.
    /// The finally block restores the normal size even when Screenshot throws, and calls Attach
    /// only after that, so any screen size read there is the window's own again.
    /// </summary>
    public bool Photo(string path, int scale)
    {
        if (engine is null) return false;
        shotScale = Math.Clamp(scale, 1, 4);
        shootingPhoto = true;
        try { return Screenshot(path); }
        finally
        {
            shotScale = 1;
            shootingPhoto = false;
            Attach(engine);
        }
    }

    /// <summary>A scene image whose depth can be read back, for the depth of field.</summary>
    static RenderTexture2D SceneWithDepthTexture(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        unsafe { t.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }; }
        // Passing false asks for a texture instead of a renderbuffer, which a shader could not
        // sample.
        t.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    void EnsurePhotoShader()
    {
        // The uniform locations belong to the loaded program, so they are looked up only with it,
        // and again after ReleasePhoto has cleared the shader.
        if (photoShader.Id != 0) return;
        photoShader = RL.LoadShaderFromMemory(null, PhotoFragment);
        photoExposure = RL.GetShaderLocation(photoShader, "exposure");
        photoFilter = RL.GetShaderLocation(photoShader, "filterMode");
        photoDof = RL.GetShaderLocation(photoShader, "dof");
        photoClip = RL.GetShaderLocation(photoShader, "clip");
        photoFocus = RL.GetShaderLocation(photoShader, "focus");
        photoBlurTexel = RL.GetShaderLocation(photoShader, "blurTexel");
        photoBlurTex = RL.GetShaderLocation(photoShader, "blurTex");
        photoDepthTex = RL.GetShaderLocation(photoShader, "depthTex");
    }

    /// <summary>The scene onto the output through the photo's effects (in place of the plain copy).</summary>
    void BlitPhoto(PhotoEffects p, RenderTexture2D output, QualitySettings q)
    {
        EnsurePhotoShader();
        bool dof = PhotoDepthOfField(q) && sceneHasDepthTexture;
        if (dof)
        {
            // The one quarter-resolution pass: a filtered copy that the composite blurs further as it samples it.
            int bw = Math.Max(1, sceneTarget.Texture.Width / 4), bh = Math.Max(1, sceneTarget.Texture.Height / 4);
            // Quads still waiting are meant for the current output, so they are drawn before the
            // target changes. A 1920 by 1080 scene gets a 480 by 270 copy.
            Rlgl.DrawRenderBatchActive();
            Fit(ref blurTarget, bw, bh);
            RL.SetTextureFilter(blurTarget.Texture, TextureFilter.Bilinear);
            RL.BeginTextureMode(blurTarget);
            // Flipped as every copy of a render texture is, so the copy lies the way the scene does.
            RL.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, sceneTarget.Texture.Width, -sceneTarget.Texture.Height),
                new Rectangle(0, 0, bw, bh), System.Numerics.Vector2.Zero, 0, Color.White);
            RL.EndTextureMode();
            // EndTextureMode leaves the window's framebuffer bound, so the output is bound again.
            // Without depth of field nothing is rebound here: the caller must already have begun
            // the output.
            BeginOutput2D(output);
        }
        RL.BeginShaderMode(photoShader);
        // Exposure counts in stops: 1 doubles the light, 0 leaves it, -1 halves it.
        RL.SetShaderValue(photoShader, photoExposure, MathF.Pow(2f, p.Exposure), ShaderUniformDataType.Float);
        RL.SetShaderValue(photoShader, photoFilter, (int)p.Filter, ShaderUniformDataType.Int);
        RL.SetShaderValue(photoShader, photoDof, dof ? 1 : 0, ShaderUniformDataType.Int);
        if (dof)
        {
            RL.SetShaderValue(photoShader, photoClip, new System.Numerics.Vector2(photoNear, photoFar), ShaderUniformDataType.Vec2);
            // The shader divides by the range, so it is held at 0.1 or more.
            RL.SetShaderValue(photoShader, photoFocus, new System.Numerics.Vector2(p.FocusDistance, MathF.Max(0.1f, p.FocusRange)), ShaderUniformDataType.Vec2);
            RL.SetShaderValue(photoShader, photoBlurTexel, new System.Numerics.Vector2(1f / blurTarget.Texture.Width, 1f / blurTarget.Texture.Height), ShaderUniformDataType.Vec2);
            // raylib keeps these extra textures only until the batch is next drawn, so they are
            // set after BeginShaderMode and right before Blit.
            RL.SetShaderValueTexture(photoShader, photoBlurTex, blurTarget.Texture);
            RL.SetShaderValueTexture(photoShader, photoDepthTex, sceneTarget.Depth);
        }
        Blit(sceneTarget.Texture, output.Texture.Width, output.Texture.Height);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Clearing both handles makes a second call do nothing and lets the next photo create them
    /// again.
    /// </summary>
    void ReleasePhoto()
    {
        if (blurTarget.Id != 0) RL.UnloadRenderTexture(blurTarget);
        blurTarget = default;
        if (photoShader.Id != 0) RL.UnloadShader(photoShader);
        photoShader = default;
    }
}
