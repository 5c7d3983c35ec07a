using System.Numerics;
using Kayma.Platform.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// One camera's view: bind its target, shadows once a frame, opaque meshes, then transparent ones back to front.
public sealed partial class RaylibRenderer
{
    struct Sorted { public MeshRenderer Renderer; public float Distance; }

    readonly List<Sorted> transparent = [];
    readonly List<Light> points = [];
    uint boundFbo;
    int boundW, boundH;
    uint currentTargetTexture;

    void Bind(uint fbo, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, w, h);
        boundFbo = fbo;
        boundW = w;
        boundH = h;
    }

    /// <summary>A script asked a camera to render now: draw it, then put back whatever was bound.</summary>
    public void RenderNow(Camera camera)
    {
        if (engine is null) return;
        uint fbo = boundFbo;
        int w = boundW, h = boundH;
        var proj = Rlgl.GetMatrixProjection();
        var mv = Rlgl.GetMatrixModelview();
        DrawCamera(camera, QualitySettings.For(engine.QualityLevel));
        Bind(fbo, w, h);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(mv);
    }

    void DrawCamera(Camera cam, QualitySettings q)
    {
        var world = RenderWorld.Of(cam.SceneObject.Engine);
        RenderTexture2D target = cam.TargetTexture is { } rt ? textures.TargetOf(rt) : ScreenImage;
        currentTargetTexture = target.Texture.Id;
        float far = MathF.Max(cam.NearClip + 0.01f, MathF.Min(cam.FarClip, q.DrawDistance));
        var toCamera = cam.WorldToCamera;
        var sun = world.Sun;

        bool shadows = q.Shadows && cam.DrawShadows && sun is { Shadows: true };
        if (shadows && shadowFrame != frameIndex)
        {
            DrawShadowMap(world, cam, sun!, q);
            shadowFrame = frameIndex;
        }

        Bind(target.Id, target.Texture.Width, target.Texture.Height);
        Clear(cam);
        if (cam.Clear == CameraClear.Color && world.Settings.Sky) Sky.Draw(cam, world.Settings);
        var projection = Frames.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClip, far);
        if (cam.ObliqueClipPlane is Vector4 plane)
        {
            var p = Frames.PlaneToGlView(plane, toCamera);
            if (p.W < 0) projection = Frames.Oblique(projection, p);
        }
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Frames.ViewToRl(cam.Transform.Rotation, cam.Transform.Position));
        FillView(world, cam, sun, shadows, far, target);
        foreach (var p in programs) p.SetView(view);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        transparent.Clear();
        var camPos = cam.Transform.Position;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r, cam)) continue;
            if (r.Material.Shader == ShaderKind.Transparent)
            {
                transparent.Add(new Sorted { Renderer = r, Distance = Vector3.DistanceSquared(r.Transform.Position, camPos) });
                continue;
            }
            DrawRenderer(r, cam, toCamera, far, q, shadows);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var s in transparent) DrawRenderer(s.Renderer, cam, toCamera, far, q, shadows);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(cam, q);
        DrawLabels(cam, target.Texture.Height);
        DrawDebugLines(world);
        Rlgl.DisableDepthTest();
        currentTargetTexture = 0;
    }

    void Clear(Camera cam)
    {
        if (cam.Clear == CameraClear.Nothing) return;
        var c = Vector4.Clamp(cam.ClearColor, Vector4.Zero, Vector4.One) * 255f;
        Rlgl.ClearColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(true, true, true, true);
    }

    static bool Drawable(MeshRenderer r, Camera cam) =>
        r.Visible && r.Mesh is not null && (cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) != 0;

    unsafe void DrawRenderer(MeshRenderer r, Camera cam, in Matrix4x4 toCamera, float far, QualitySettings q, bool shadows)
    {
        var gm = Gpu(r.Mesh!);
        if (!gm.Sync(r.Mesh!)) return;
        var m = r.Transform.LocalToWorld;
        if (!cam.SphereVisible(toCamera, Vector3.Transform(gm.Center, m), gm.Radius * MaxScale(m), far)) return;
        var mat = r.Material;
        var program = programs[(int)mat.Shader];
        var albedo = textures.Get(mat.Texture);
        program.Material.Maps[0].Texture = albedo.Id == currentTargetTexture ? textures.White : albedo;
        program.Material.Maps[2].Texture = shadows ? shadow.Depth : textures.White;
        if (mat.Shader == ShaderKind.Reflective)
        {
            var reflection = mat.GetTexture("_ReflectionTex");
            var tex = reflection is null || !q.Reflections ? textures.White : textures.Get(reflection);
            // A view never samples the image it is drawing into.
            bool usable = tex.Id != textures.White.Id && tex.Id != currentTargetTexture;
            program.Material.Maps[1].Texture = usable ? tex : textures.White;
            program.SetReflectFactor(usable ? ReflectionFactor(mat) : 0f);
        }
        program.SetMaterial(mat.Color, new Vector3(mat.Emission.X, mat.Emission.Y, mat.Emission.Z), mat.Smoothness);
        RL.DrawMesh(gm.Rl, program.Material, Frames.Model(m));
        drawCallsThisFrame++;
    }

    float ReflectionFactor(Material mat)
    {
        if (mat.Floats.TryGetValue("_reflectionFactor", out var own)) return own;
        return engine is not null && RenderWorld.Of(engine).GlobalFloats.TryGetValue("_reflectionFactor", out var g) ? g : 0.5f;
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    void DrawDebugLines(RenderWorld world)
    {
        var lines = world.DebugLines.Items;
        if (lines.Count == 0) return;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var c = Vector4.Clamp(l.Color, Vector4.Zero, Vector4.One) * 255f;
            RL.DrawLine3D(Frames.Point(l.A), Frames.Point(l.B), new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W));
        }
        Rlgl.DrawRenderBatchActive();
    }
}
