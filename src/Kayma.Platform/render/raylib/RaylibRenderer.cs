using System.Numerics;
using Kayma.Platform.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// Draws the engine's cameras into the window through raylib. Each frame: every enabled camera in depth order
/// (the screen ones straight into the back buffer, or into an offscreen image when the quality level's render
/// scale is below 1), each followed by the after-render steps of its object; then the UI at full resolution.
/// Nothing is copied through an intermediate image unless it must be scaled: on a software rasterizer every
/// full-screen copy costs about as much as the empty frame. <see cref="Screenshot"/> draws the last frame once
/// more into an offscreen image and saves that.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, ICameraDevice, IDisposable
{
    readonly GameWindow window;
    readonly GpuTextures textures = new();
    readonly List<GpuMesh> meshes = [];
    // One per shader kind, shadow filter (none, hard, soft), reflection blur, texture and number of point
    // lights (0-8); compiled on first use.
    // Banks without the rim light (for the materials that have none, and for measuring what it costs), or with the
    // per-vertex fog per pixel (for measuring).
    readonly ShaderProgram?[] programs = new ShaderProgram?[4 * 4 * 3 * 2 * 2 * (ViewUniforms.MaxPoints + 1)];
    readonly ShaderProgram depthProgram;
    // The UTF-8 sources of the variant being compiled, kept for the next one.
    byte[] sourceBytes = [];
    readonly ShadowMap shadow = new();
    readonly RaylibImmediate immediate;
    readonly ViewUniforms view = new();
    RenderTexture2D frameTarget, sceneTarget;
    bool separateScene, toFrameImage;
    Engine.Engine? engine;
    // The UI paints its own layer, then asks for the frame's output back.
    Action? returnToOutput;
    int frameIndex, shadowFrame = -1;

    public RaylibRenderer(GameWindow window)
    {
        this.window = window;
        textures.Init();
        depthProgram = new ShaderProgram(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        immediate = new RaylibImmediate(textures);
    }

    public bool IsHeadless => false;
    public bool CloseRequested => window.CloseRequested;
    /// <summary>Meshes drawn in the last frame, shadow pass included.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Vertices of the meshes drawn in the last frame: a software rasterizer transforms each on one thread.</summary>
    public int DrawnVertices { get; private set; }
    /// <summary>Triangles drawn in the last frame, shadow pass included.</summary>
    public int DrawnTriangles { get; private set; }
    int drawCallsThisFrame, verticesThisFrame, trianglesThisFrame;

    public void RenderFrame(Engine.Engine engine)
    {
        this.engine = engine;
        lastLoading = null;
        var world = Attach(engine);
        var q = QualitySettings.For(engine.QualityLevel);
        EnsureTargets(q);
        frameIndex++;
        drawCallsThisFrame = verticesThisFrame = trianglesThisFrame = 0;

        RL.BeginDrawing();
        bool reused = DrawOrReuse(engine, world, q);
        if (frameIndex < 3) StartTrace.Mark("render: swap");
        RL.EndDrawing();
        if (frameIndex < 3) StartTrace.Mark("render: swapped");
        window.Poll();
        world.DebugLines.EndFrame((float)engine.Time.RealElapsed);
        // A kept picture reports the draws that made it.
        if (!reused)
        {
            DrawCalls = drawCallsThisFrame;
            DrawnVertices = verticesThisFrame;
            DrawnTriangles = trianglesThisFrame;
        }
        if (frameIndex % 600 == 0) Sweep();
    }

    /// <summary>Cameras, their after-render steps and the UI, into the back buffer or (offscreen) the frame image.</summary>
    void DrawFrame(Engine.Engine engine, RenderWorld world, QualitySettings q, bool offscreen)
    {
        toFrameImage = offscreen;
        BeginRecording();
        bool kept = KeepsSceneImage(engine, q);
        bool screenDrawn = kept;
        var cameras = world.CamerasInDepthOrder();
        for (int i = 0; !kept && i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.Enabled || !cam.IsAlive) continue;
            preparing = cam.TargetTexture is null ? cam : null;
            cam.RaisePreRender();
            preparing = null;
            if (!cam.Enabled || !cam.IsAlive) continue;
            if (cam.TargetTexture is null && !screenDrawn && cam.Clear != CameraClear.Color) ClearScreenImage();
            if (cam.TargetTexture is null)
            {
                photoNear = cam.NearClip;
                photoFar = MathF.Max(cam.NearClip + 0.01f, MathF.Min(cam.FarClip, q.DrawDistance));
            }
            DrawCamera(cam, q);
            screenDrawn |= cam.TargetTexture is null;
            engine.AfterRender(cam.SceneObject);
            immediate.End();
        }
        if (!kept) SceneImageDrawn(engine, q, screenDrawn);
        if (screenDrawn && q.Bloom) Bloom(ScreenImage);
        else GlowTiles = 0;

        var output = Output;
        bool uiShown = !RenderProbe.Skips(FrameParts.Ui);
        if (uiShown && Ui.UiSystem.For(engine) is { } layered) layered.ReturnToOutput = returnToOutput ??= () => BeginOutput2D(Output);
        bool copy = separateScene && screenDrawn && !RenderProbe.Skips(FrameParts.SceneCopy);
        // The UI's layer is brought up to date before the copy that lays it over the scene.
        // A photo's copy has its own effects pass, so the layer is laid over on its own then.
        var uiLayer = copy && uiShown && ActivePhoto is null && !shootingPhoto && !RenderProbe.Skips(FrameParts.UiFold) ? TakeUiLayer(engine) : null;
        BeginOutput2D(output);
        if (separateScene)
        {
            // The opaque copy covers every pixel; clear only when there is nothing to copy.
            if (!copy) RL.ClearBackground(Color.Black);
            else
            {
                // The scene is opaque: without blending the copy does not read the pixels it overwrites.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                if (ActivePhoto is { } photo) BlitPhoto(photo, output, q);
                else if (uiLayer is { } layer) FoldedCopy(layer, output.Texture.Width, output.Texture.Height);
                else Blit(sceneTarget.Texture, output.Texture.Width, output.Texture.Height);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                recordedCopy = true;
            }
        }
        else if (!screenDrawn) RL.ClearBackground(Color.Black);
        if (uiShown && !shootingPhoto) engine.Ui?.Draw();
        EndOutput2D();
        toFrameImage = false;
    }

    /// <summary>The window's back buffer as a target: framebuffer 0 at the window's size.</summary>
    RenderTexture2D BackBuffer => new()
    {
        Id = 0,
        Texture = new Texture2D { Id = 0, Width = Math.Max(1, window.Width), Height = Math.Max(1, window.Height) },
    };

    /// <summary>Where the finished frame goes: the back buffer, or the frame image while a screenshot redraws.</summary>
    RenderTexture2D Output => toFrameImage ? frameTarget : BackBuffer;

    /// <summary>Binds the output with raylib's 2D setup (y down, origin at the top left), as BeginTextureMode does.</summary>
    void BeginOutput2D(RenderTexture2D output)
    {
        if (output.Id != 0)
        {
            RL.BeginTextureMode(output);
            return;
        }
        Bind(0, output.Texture.Width, output.Texture.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, output.Texture.Width, output.Texture.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void EndOutput2D()
    {
        if (toFrameImage) RL.EndTextureMode();
        else Rlgl.DrawRenderBatchActive();
    }

    RenderWorld Attach(Engine.Engine e)
    {
        var world = RenderWorld.Of(e);
        world.Device = this;
        world.Immediate = immediate;
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        return world;
    }

    void ClearScreenImage()
    {
        var t = ScreenImage;
        Bind(t.Id, t.Texture.Width, t.Texture.Height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    void EnsureTargets(QualitySettings q)
    {
        int w = ScreenWidth, h = ScreenHeight;
        // A photo's effects work on a copy of the scene, at any render scale.
        bool separate = q.RenderScale < 0.999f || ActivePhoto is not null;
        bool depth = PhotoDepthOfField(q);
        int sw = Math.Max(1, (int)MathF.Round(w * q.RenderScale)), sh = Math.Max(1, (int)MathF.Round(h * q.RenderScale));
        if (separateScene && (!separate || sceneTarget.Texture.Width != sw || sceneTarget.Texture.Height != sh || sceneHasDepthTexture != depth))
        {
            RL.UnloadRenderTexture(sceneTarget);
            sceneTarget = default;
            separateScene = false;
        }
        if (separate && !separateScene)
        {
            sceneTarget = depth ? SceneWithDepthTexture(sw, sh) : RL.LoadRenderTexture(sw, sh);
            RL.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            sceneHasDepthTexture = depth;
            separateScene = true;
        }
    }

    /// <summary>The window-sized image a screenshot redraws into; made on the first screenshot.</summary>
    void EnsureFrameImage()
    {
        Fit(ref frameTarget, ScreenWidth, ScreenHeight);
    }

    /// <summary>Makes a render target this size, remaking it when the size changed.</summary>
    static void Fit(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
    }

    /// <summary>The image screen cameras draw into.</summary>
    RenderTexture2D ScreenImage => separateScene ? sceneTarget : Output;

    static void Blit(Texture2D tex, int w, int h) =>
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);

    /// <summary>
    /// Saves the last frame as shown: the frame is drawn again, from the same state, into an offscreen image that
    /// is read back (the back buffer is gone after the swap). Nothing advances: no time, no draw-call count.
    /// </summary>
    public bool Screenshot(string path)
    {
        if (frameIndex == 0 && lastLoading is null) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        EnsureFrameImage();
        if (lastLoading is var (scene, progress)) DrawLoading(scene, progress, offscreen: true);
        else if (engine is not null)
        {
            int calls = drawCallsThisFrame, vertices = verticesThisFrame, triangles = trianglesThisFrame;
            var q = QualitySettings.For(engine.QualityLevel);
            EnsureTargets(q);
            DrawFrame(engine, Attach(engine), q, offscreen: true);
            drawCallsThisFrame = calls;
            verticesThisFrame = vertices;
            trianglesThisFrame = triangles;
        }
        else return false;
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

    // Lit and transparent, plain and textured, by the number of point lights, lit by the sun per vertex: shadowless.
    readonly ShaderProgram?[] vertexLitPrograms = new ShaderProgram?[4 * 4 * 2 * (ViewUniforms.MaxPoints + 1)];

    ShaderProgram Program(ShaderKind kind, int shadowMode, bool reflectBlur, bool textured, int pointLights, bool vertexLit = false, bool rim = true)
    {
        // Unlit ignores shadows, lights and the rim, and only the reflective kind blurs: share those variants.
        if (kind == ShaderKind.Unlit) { shadowMode = 0; pointLights = 0; rim = true; }
        if (kind != ShaderKind.Reflective) reflectBlur = false;
        vertexLit &= kind is ShaderKind.Lit or ShaderKind.Transparent && shadowMode == 0;
        // A material without a rim light takes the bank that leaves its code out.
        int bank = (rim && !RenderProbe.Skips(FrameParts.Rim) ? 0 : 1) + (RenderProbe.Skips(FrameParts.VertexFog) ? 2 : 0);
        int key = (((((bank * 4 + (int)kind) * 3 + shadowMode) * 2 + (reflectBlur ? 1 : 0)) * 2 + (textured ? 1 : 0)) * (ViewUniforms.MaxPoints + 1)) + pointLights;
        ref var slot = ref vertexLit ? ref vertexLitPrograms[((bank * 4 + (int)kind) * 2 + (textured ? 1 : 0)) * (ViewUniforms.MaxPoints + 1) + pointLights] : ref programs[key];
        if (slot is { } p) return p;
        Span<char> head = stackalloc char[256];
        int n = ShaderSource.Defines(head, kind, shadowMode, reflectBlur, textured, pointLights, vertexLit, rim: (bank & 1) == 0, foldFog: (bank & 2) == 0);
        slot = ShaderProgram.Variant(head[..n], ShaderSource.Vertex, ShaderSource.Fragment, ref sourceBytes);
        slot.Reflects = kind == ShaderKind.Reflective;
        slot.Shadowed = shadowMode > 0;
        return slot;
    }

    /// <summary>
    /// Both forms of a renderer get their GPU copy (not yet uploaded) the first time a view meets it, so driving
    /// into the level of detail's range of new cells makes no objects; each form still uploads on its first draw.
    /// </summary>
    void MakeGpuCopies(MeshRenderer r)
    {
        if (r.Mesh is { Gpu: null } near) Gpu(near);
        if (r.LodMesh is { Gpu: null } far) Gpu(far);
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
        ReleaseHeld();
        ReleasePhoto();
        ReleaseReference();
        ReleaseFold();
        ReleaseBloom();
        foreach (var g in meshes) g.Release();
        meshes.Clear();
        textures.ReleaseAll();
        shadow.Release();
        foreach (var p in programs) p?.Unload();
        foreach (var p in vertexLitPrograms) p?.Unload();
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
