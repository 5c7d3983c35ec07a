using System.Numerics;
using System.Runtime.CompilerServices;
using Kayma.Platform.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// One camera's view: bind its target, shadows once a frame, opaque meshes, then transparent ones back to front.
public sealed partial class RaylibRenderer
{
    /// <summary>A renderer that passed culling this view: its GPU mesh, matrices and what it draws with.</summary>
    struct Sorted
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public ShaderProgram Program;
        public Matrix4x4 Model, Normal;
        public Vector3 Centre;
        public float Radius, Distance, ReflectFactor;
        public uint Albedo, Reflection;
        /// <summary>Bits of the view's point lights that reach the mesh.</summary>
        public int Lights;
        /// <summary>The opaque order's band of distance.</summary>
        public int Band;
    }

    // Nearest far side first: small things in front go before the ground under them, so the depth test throws
    // away hidden floor pixels before they are shaded.
    static readonly Comparison<Sorted> ByDistance = static (a, b) =>
        a.Renderer.DrawGroup != b.Renderer.DrawGroup ? a.Renderer.DrawGroup.CompareTo(b.Renderer.DrawGroup)
        : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Renderer.RegistryIndex.CompareTo(b.Renderer.RegistryIndex);

    // Opaque draws: the ground-last groups, then nearest first by half-octave bands of distance, and within a band
    // by variant, texture, material and mesh, so neighbouring draws share a program and their bindings. Grouping
    // across the whole view gave up the depth test's early rejection: in the city at the top level it shaded
    // 0.19 M more pixels a frame and cost more than the switches it saved.
    static readonly Comparison<Sorted> ByState = static (a, b) =>
    {
        if (a.Renderer.DrawGroup != b.Renderer.DrawGroup) return a.Renderer.DrawGroup.CompareTo(b.Renderer.DrawGroup);
        if (a.Band != b.Band) return a.Band.CompareTo(b.Band);
        if (a.Program.Order != b.Program.Order) return a.Program.Order.CompareTo(b.Program.Order);
        if (a.Albedo != b.Albedo) return a.Albedo.CompareTo(b.Albedo);
        if (!ReferenceEquals(a.Renderer.Material, b.Renderer.Material))
            return RuntimeHelpers.GetHashCode(a.Renderer.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Renderer.Material));
        if (a.Mesh.Rl.VaoId != b.Mesh.Rl.VaoId) return a.Mesh.Rl.VaoId.CompareTo(b.Mesh.Rl.VaoId);
        return ByDistance(a, b);
    };

    readonly DrawPath draws = new();

    readonly List<Sorted> opaque = [], transparent = [];
    readonly List<Light> points = [];
    // Each view gets a new stamp; a program takes the view's uniforms the first time the view draws with it.
    int viewStamp;
    bool viewBlur;
    // The view's point lights that reach the mesh being drawn.
    readonly Vector3[] drawPointPos = new Vector3[ViewUniforms.MaxPoints], drawPointColor = new Vector3[ViewUniforms.MaxPoints];
    readonly float[] drawPointRange = new float[ViewUniforms.MaxPoints];
    readonly int[] reaching = new int[ViewUniforms.MaxPoints];
    uint boundFbo;
    int boundW, boundH;
    uint currentTargetTexture;
    (int X, int Y, int W, int H) scissor;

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
        if (engine is null || RenderProbe.Skips(FrameParts.OnDemandViews) || KeepsImage(camera)) return;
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

        bool shadows = q.Shadows && cam.DrawShadows && sun is { Shadows: true } && !RenderProbe.Skips(FrameParts.SunShadows);
        if (shadows && shadowFrame != frameIndex)
        {
            DrawShadowMap(world, cam, sun!, q);
            shadowFrame = frameIndex;
        }

        Bind(target.Id, target.Texture.Width, target.Texture.Height);
        bool clipped = cam.TargetTexture is { } image && MirrorWindow(world, image, q, out scissor);
        if (clipped && scissor.W == 0)
        {
            // No mesh that shows this mirror is in view.
            currentTargetTexture = 0;
            return;
        }
        if (clipped)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(scissor.X, scissor.Y, scissor.W, scissor.H);
        }
        else scissor = default;
        Clear(cam);
        var projection = Frames.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClip, far);
        if (cam.ObliqueClipPlane is Vector4 plane)
        {
            var p = Frames.PlaneToGlView(plane, toCamera);
            if (p.W < 0) projection = Frames.Oblique(projection, p);
        }
        var viewMatrix = Frames.ViewToRl(cam.Transform.Rotation, cam.Transform.Position);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(viewMatrix);
        FillView(world, cam, sun, shadows, far, target);
        viewStamp++;
        viewBlur = q.ReflectionBlur && !RenderProbe.Skips(FrameParts.ReflectionBlur);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        opaque.Clear();
        transparent.Clear();
        var camPos = cam.Transform.Position;
        var renderers = world.Renderers;
        // Room for every renderer at once: the most that pass culling grows as the drive reaches new views.
        if (opaque.Capacity < renderers.Count)
        {
            opaque.Capacity = renderers.Count;
            transparent.Capacity = renderers.Count;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            MakeGpuCopies(r);
            if (!Drawable(r, cam) || r.MeshFor(camPos, q.LodScale) is not { } mesh) continue;
            var gm = Gpu(mesh);
            if (!gm.Sync(mesh)) continue;
            var m = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gm.Center, m);
            float radius = gm.Radius * MeshRenderer.MaxScale(m);
            if (!cam.SphereVisible(toCamera, centre, radius, far)) continue;
            if (clipped && !InWindow(cam, toCamera, mesh.Bounds, m, target.Texture.Width, target.Texture.Height)) continue;
            var item = new Sorted { Renderer = r, Mesh = gm, Centre = centre, Radius = radius };
            if (!Choose(ref item, m, q)) continue;
            if (r.Material.Shader == ShaderKind.Transparent)
            {
                item.Distance = Vector3.DistanceSquared(r.Transform.Position, camPos);
                transparent.Add(item);
            }
            else
            {
                item.Distance = Vector3.Distance(centre, camPos) + radius;
                item.Band = (int)(MathF.Log2(MathF.Max(1f, item.Distance)) * 2f);
                opaque.Add(item);
            }
        }
        opaque.Sort(RenderProbe.Skips(FrameParts.DrawOrder) ? ByDistance : ByState);
        draws.Begin();
        for (int i = 0; i < opaque.Count; i++) DrawRenderer(opaque[i], shadows);
        draws.End();
        if (cam.Clear == CameraClear.Color && world.Settings.Sky && !RenderProbe.Skips(FrameParts.Sky))
        {
            Sky.Draw(cam, world.Settings, sun, SoftDot().Id, target.Texture.Width, target.Texture.Height);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(viewMatrix);
            Rlgl.EnableBackfaceCulling();
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            draws.Begin();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i], shadows);
            draws.End();
            Rlgl.EnableDepthMask();
        }
        DrawParticles(cam, q);
        DrawLabels(cam, target.Texture.Height);
        DrawDebugLines(world);
        Rlgl.DisableDepthTest();
        if (clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            scissor = default;
        }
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

    /// <summary>
    /// What a renderer that passed culling draws with: its variant, textures, lights and matrices (the normal
    /// matrix once, here). False when it draws nothing in this frame's probe.
    /// </summary>
    bool Choose(ref Sorted item, in Matrix4x4 world, QualitySettings q)
    {
        var r = item.Renderer;
        var mat = r.Material;
        if (RenderProbe.Skips(FrameParts.ReflectiveMeshes) && mat.Shader == ShaderKind.Reflective) return false;
        if (RenderProbe.Skips(FrameParts.OtherMeshes) && mat.Shader != ShaderKind.Reflective) return false;
        var albedo = textures.Get(mat.Texture);
        if (albedo.Id == currentTargetTexture) albedo = textures.White;
        // A plain colour samples nothing: the untextured variant.
        bool textured = albedo.Id != textures.White.Id;
        int kind = RenderProbe.Skips(FrameParts.Lighting) ? (int)ShaderKind.Unlit : (int)mat.Shader;
        int lights = kind == (int)ShaderKind.Unlit ? 0 : LightsReaching(view.PointPos, view.PointRange, view.PointCount, Frames.Point(item.Centre), item.Radius, reaching, view.PointOwner, r.Transform.Root);
        int mask = 0;
        for (int i = 0; i < lights; i++) mask |= 1 << reaching[i];
        // The shadow's lookup only where the map covers the mesh (beyond it every pixel is lit), and at the levels
        // with shadows the rim's code only for a material that has one (the reflective kind keeps its single bank;
        // the lower levels compile one bank for all, which keeps their loading as short as it was).
        int shadowMode = view.ShadowMode > 0 && shadow.Covers(item.Centre, item.Radius) ? view.ShadowMode : 0;
        bool rim = mat.Rim > 0f || kind == (int)ShaderKind.Reflective || !q.Shadows;
        item.Program = Program((ShaderKind)kind, shadowMode, viewBlur, textured, lights, q.VertexLighting, rim);
        item.Albedo = albedo.Id;
        item.Lights = mask;
        item.Model = Frames.Model(world);
        item.Normal = Frames.Normal(item.Model);
        if (mat.Shader == ShaderKind.Reflective)
        {
            var reflection = mat.GetTexture("_ReflectionTex");
            var tex = reflection is null || !q.Reflections ? textures.White : textures.Get(reflection);
            // A view never samples the image it is drawing into.
            bool usable = tex.Id != textures.White.Id && tex.Id != currentTargetTexture;
            item.Reflection = usable ? tex.Id : textures.White.Id;
            item.ReflectFactor = usable ? ReflectionFactor(mat) : 0f;
        }
        return true;
    }

    void DrawRenderer(in Sorted item, bool shadows)
    {
        var r = item.Renderer;
        var mat = r.Material;
        var program = item.Program;
        draws.Use(program);
        if (program.ViewStamp != viewStamp)
        {
            program.SetView(view);
            program.ViewStamp = viewStamp;
        }
        if (item.Lights != 0 && program.NeedsPoints(viewStamp, item.Lights))
        {
            int n = 0;
            for (int i = 0; i < view.PointCount; i++)
            {
                if ((item.Lights & (1 << i)) == 0) continue;
                drawPointPos[n] = view.PointPos[i];
                drawPointColor[n] = view.PointColor[i];
                drawPointRange[n] = view.PointRange[i];
                n++;
            }
            program.SetPoints(n, drawPointPos, drawPointColor, drawPointRange);
        }
        draws.Texture(0, item.Albedo);
        if (program.Shadowed) draws.Texture(2, shadows ? shadow.Depth.Id : textures.White.Id);
        if (program.Reflects)
        {
            draws.Texture(1, item.Reflection);
            program.SetReflectFactor(item.ReflectFactor);
        }
        program.SetMaterial(mat.Color, new Vector3(mat.Emission.X, mat.Emission.Y, mat.Emission.Z), mat.Smoothness, mat.Rim);
        Submit(item.Mesh.Rl, item.Model, item.Normal, boundFbo, boundW, boundH);
    }

    /// <summary>
    /// Which of the view's point lights reach a mesh's bounding sphere (all in one frame); their indices go into
    /// <paramref name="picked"/> in the view's order. A mesh no light reaches draws without the light loop.
    /// </summary>
    /// <remarks>A light with an owner (see <see cref="Light.LightsOwnObject"/>) skips meshes under that owner.</remarks>
    internal static int LightsReaching(ReadOnlySpan<Vector3> position, ReadOnlySpan<float> range, int count, Vector3 centre, float radius, Span<int> picked,
        ReadOnlySpan<Engine.Transform?> owner = default, Engine.Transform? self = null)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (self is not null && i < owner.Length && ReferenceEquals(owner[i], self)) continue;
            float reach = range[i] + radius;
            if (Vector3.DistanceSquared(position[i], centre) < reach * reach) picked[n++] = i;
        }
        return n;
    }

    float ReflectionFactor(Material mat)
    {
        if (mat.Floats.TryGetValue("_reflectionFactor", out var own)) return own;
        return engine is not null && RenderWorld.Of(engine).GlobalFloats.TryGetValue("_reflectionFactor", out var g) ? g : 0.5f;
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
