using System.Numerics;
using Kayma.Platform.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// Draws the engine's cameras into the window through raylib. Each frame: every enabled camera in depth order
/// (the screen ones into an offscreen image at the quality level's render scale), each followed by the
/// after-render steps of its object; then the UI at full resolution; then the image goes to the window.
/// The finished image is kept, so <see cref="Screenshot"/> saves exactly what was shown.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, ICameraDevice, IDisposable
{
    readonly GameWindow window;
    readonly GpuTextures textures = new();
    readonly List<GpuMesh> meshes = [];
    readonly ShaderProgram[] programs = new ShaderProgram[4];
    readonly ShaderProgram depthProgram;
    readonly ShadowMap shadow = new();
    readonly RaylibImmediate immediate;
    readonly ViewUniforms view = new();
    RenderTexture2D frameTarget, sceneTarget;
    bool separateScene;
    Engine.Engine? engine;
    int frameIndex, shadowFrame = -1;

    public RaylibRenderer(GameWindow window)
    {
        this.window = window;
        textures.Init();
        foreach (var kind in Enum.GetValues<ShaderKind>())
            programs[(int)kind] = new ShaderProgram(ShaderSource.Vertex, ShaderSource.Variant(kind));
        depthProgram = new ShaderProgram(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        immediate = new RaylibImmediate(textures);
    }

    public bool IsHeadless => false;
    public bool CloseRequested => window.CloseRequested;
    /// <summary>Meshes drawn in the last frame, shadow pass included.</summary>
    public int DrawCalls { get; private set; }
    int drawCallsThisFrame;

    public void RenderFrame(Engine.Engine engine)
    {
        this.engine = engine;
        var world = Attach(engine);
        var q = QualitySettings.For(engine.QualityLevel);
        EnsureTargets(q);
        frameIndex++;
        drawCallsThisFrame = 0;

        RL.BeginDrawing();
        bool screenDrawn = false;
        var cameras = world.CamerasInDepthOrder();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.Enabled || !cam.IsAlive) continue;
            cam.RaisePreRender();
            if (!cam.Enabled || !cam.IsAlive) continue;
            if (cam.TargetTexture is null && !screenDrawn && cam.Clear != CameraClear.Color) ClearScreenImage();
            DrawCamera(cam, q);
            screenDrawn |= cam.TargetTexture is null;
            engine.AfterRender(cam.SceneObject);
            immediate.End();
        }

        RL.BeginTextureMode(frameTarget);
        if (!screenDrawn && !separateScene) RL.ClearBackground(Color.Black);
        if (separateScene)
        {
            RL.ClearBackground(Color.Black);
            if (screenDrawn) Blit(sceneTarget.Texture, frameTarget.Texture.Width, frameTarget.Texture.Height);
        }
        engine.Ui?.Draw();
        RL.EndTextureMode();
        Present();
        world.DebugLines.EndFrame((float)engine.Time.RealElapsed);
        DrawCalls = drawCallsThisFrame;
        if (frameIndex % 600 == 0) Sweep();
    }

    RenderWorld Attach(Engine.Engine e)
    {
        var world = RenderWorld.Of(e);
        world.Device = this;
        world.Immediate = immediate;
        world.ScreenWidth = window.Width;
        world.ScreenHeight = window.Height;
        return world;
    }

    void ClearScreenImage()
    {
        var t = separateScene ? sceneTarget : frameTarget;
        Bind(t.Id, t.Texture.Width, t.Texture.Height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    void EnsureTargets(QualitySettings q)
    {
        int w = Math.Max(1, window.Width), h = Math.Max(1, window.Height);
        if (frameTarget.Id == 0 || frameTarget.Texture.Width != w || frameTarget.Texture.Height != h)
        {
            if (frameTarget.Id != 0) RL.UnloadRenderTexture(frameTarget);
            frameTarget = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(frameTarget.Texture, TextureFilter.Bilinear);
        }
        bool separate = q.RenderScale < 0.999f;
        int sw = Math.Max(1, (int)MathF.Round(w * q.RenderScale)), sh = Math.Max(1, (int)MathF.Round(h * q.RenderScale));
        if (separateScene && (!separate || sceneTarget.Texture.Width != sw || sceneTarget.Texture.Height != sh))
        {
            RL.UnloadRenderTexture(sceneTarget);
            sceneTarget = default;
            separateScene = false;
        }
        if (separate && !separateScene)
        {
            sceneTarget = RL.LoadRenderTexture(sw, sh);
            RL.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            separateScene = true;
        }
    }

    /// <summary>The image screen cameras draw into.</summary>
    RenderTexture2D ScreenImage => separateScene ? sceneTarget : frameTarget;

    static void Blit(Texture2D tex, int w, int h) =>
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);

    void Present()
    {
        RL.ClearBackground(Color.Black);
        Blit(frameTarget.Texture, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.EndDrawing();
        window.Poll();
    }

    public bool Screenshot(string path)
    {
        if (frameTarget.Id == 0) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromTexture(frameTarget.Texture);
        RL.ImageFlipVertical(ref image);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return ok;
    }

    void Sweep()
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshes[i].Owner.TryGetTarget(out _)) continue;
            meshes[i].Release();
            meshes.RemoveAt(i);
        }
        textures.Sweep();
    }

    GpuMesh Gpu(Mesh m)
    {
        if (m.Gpu is GpuMesh g) return g;
        g = new GpuMesh(m);
        m.Gpu = g;
        meshes.Add(g);
        return g;
    }

    public void Dispose()
    {
        foreach (var g in meshes) g.Release();
        meshes.Clear();
        textures.ReleaseAll();
        shadow.Release();
        foreach (var p in programs) p.Unload();
        depthProgram.Unload();
        if (frameTarget.Id != 0) RL.UnloadRenderTexture(frameTarget);
        if (separateScene) RL.UnloadRenderTexture(sceneTarget);
        frameTarget = sceneTarget = default;
        loading?.Dispose();
        if (softDot.Id != 0) RL.UnloadTexture(softDot);
        softDot = default;
        labelFonts?.Unload();
        labelFonts = null;
    }
}
