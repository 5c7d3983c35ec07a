using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// A frame that would draw the same picture as the last one is not drawn again. When two frames in a row hash the
// same, the second is drawn as usual and then kept in an offscreen copy; from then on, until anything that would
// be drawn changes, the window is filled from that copy with one framebuffer blit, which on a software
// rasterizer costs less than clearing the window. A still menu or showroom then costs about an empty frame.
public sealed partial class RaylibRenderer
{
    RenderTexture2D held;
    bool heldValid;
    ulong lastSignature;

    /// <summary>Off: every frame is drawn in full (for measuring what drawing costs).</summary>
    public bool FrameReuse { get; set; } = true;
    /// <summary>
    /// A multisampled window cannot take a plain blit (and the driver may fall over trying), so it is always drawn.
    /// Raylib keeps window flags for the process, so one multisampled window makes every later one so.
    /// </summary>
    public bool CanReuse => FrameReuse && !RL.IsWindowState(ConfigFlags.Msaa4xHint);

    /// <summary>Frames shown from the kept picture so far.</summary>
    public long ReusedFrames { get; private set; }

    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    // The binding lacks the arguments of this one; raylib's own export takes them.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Draws this frame, or shows the kept picture when nothing that would be drawn has changed (true).</summary>
    bool DrawOrReuse(Engine.Engine engine, RenderWorld world, QualitySettings q)
    {
        ulong signature = CanReuse && RenderProbe.Skip == 0 ? Signature(engine, world) : 0;
        bool same = signature != 0 && signature == lastSignature;
        lastSignature = signature;
        int w = Math.Max(1, window.Width), h = Math.Max(1, window.Height);
        if (same && heldValid && held.Texture.Width == w && held.Texture.Height == h)
        {
            Copy(held.Id, 0, w, h);
            ReusedFrames++;
            return true;
        }
        DrawFrame(engine, world, q, offscreen: false);
        heldValid = false;
        if (!same) return false;
        Fit(ref held, w, h);
        Copy(0, held.Id, w, h);
        heldValid = true;
        return false;
    }

    static void Copy(uint from, uint to, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    void ReleaseHeld()
    {
        if (held.Id != 0) RL.UnloadRenderTexture(held);
        held = default;
        heldValid = false;
    }

    /// <summary>
    /// A hash of everything the frame would draw: cameras, meshes with their materials and poses, lights, the world's
    /// settings, labels and the UI. 0 when the frame must be drawn anyway (live particles, debug lines, or a UI that
    /// cannot say). What scripts draw after a camera (the planar mirror's pass) is taken to follow from that state.
    /// </summary>
    ulong Signature(Engine.Engine engine, RenderWorld world, bool withUi = true)
    {
        var h = new FrameHash();
        h.Add(window.Width);
        h.Add(window.Height);
        h.Add(engine.QualityLevel);
        if (world.DebugLines.Count > 0) return 0;
        var systems = ParticleSystems.For(engine).Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].Count > 0) return 0;

        var photo = world.Photo;
        h.Add(photo.Active);
        if (photo.Active) { h.Add(photo.Exposure); h.Add((int)photo.Filter); h.Add(photo.DepthOfField); h.Add(photo.FocusDistance); h.Add(photo.FocusRange); }
        var s = world.Settings;
        h.Add(s.AmbientSky); h.Add(s.AmbientGround); h.Add(s.Fog); h.Add(s.FogColor); h.Add(s.FogStart); h.Add(s.FogEnd);
        h.Add(s.Sky); h.Add(s.SkyTop); h.Add(s.SkyBottom);
        foreach (var kv in world.GlobalFloats) { h.Add(kv.Key); h.Add(kv.Value); }
        foreach (var kv in world.GlobalVectors) { h.Add(kv.Key); h.Add(kv.Value); }

        var cameras = world.CamerasInDepthOrder();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            h.AddIdentity(c);
            h.Add(c.Enabled && c.IsAlive);
            if (!c.Enabled || !c.IsAlive) continue;
            h.Add(c.Transform.LocalToWorld);
            h.Add(c.FieldOfView); h.Add(c.NearClip); h.Add(c.FarClip); h.Add(c.ClearColor); h.Add((int)c.Clear);
            h.AddIdentity(c.TargetTexture); h.Add(c.CullingMask); h.Add(c.DrawShadows);
            h.Add(c.ObliqueClipPlane ?? default);
        }

        var renderers = world.Renderers;
        h.Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            h.AddIdentity(r);
            h.Add(r.Visible);
            if (!r.Visible || r.Mesh is null) continue;
            h.AddIdentity(r.Mesh);
            h.Add(r.Mesh.Version);
            // Which form is drawn follows from the camera's pose and the quality level, hashed with the cameras.
            if (r.LodMesh is { } far) { h.AddIdentity(far); h.Add(far.Version); }
            h.Add(r.LodDistance);
            h.Add(r.SceneObject.Layer);
            h.Add(r.CastShadows);
            h.Add(r.Transform.LocalToWorld);
            AddMaterial(ref h, r.Material);
        }

        var lights = world.Lights;
        h.Add(lights.Count);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            h.AddIdentity(l);
            h.Add(l.Enabled);
            if (!l.Enabled) continue;
            h.Add((int)l.Type); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.Range); h.Add(l.Shadows);
            h.Add(l.Transform.LocalToWorld);
        }

        var labels = WorldLabel.ActiveOf(engine);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            h.Add(l.Text); h.Add(l.Height); h.Add(l.MinPixelHeight); h.Add(l.Color); h.Add(l.OutlineColor); h.Add(l.Bold);
            h.Add(l.SceneObject.Layer);
            h.Add(l.Transform.LocalToWorld);
        }

        if (withUi && engine.Ui is { } ui)
        {
            ulong u = ui.DrawSignature();
            if (u == 0) return 0;
            h.Add(u);
        }
        return h.Value;
    }

    static void AddMaterial(ref FrameHash h, Material m)
    {
        h.AddIdentity(m);
        h.Add((int)m.Shader); h.Add(m.Color); h.Add(m.Smoothness); h.Add(m.Emission);
        h.AddIdentity(m.Texture);
        if (m.Texture is { } t) h.Add(t.Version);
        foreach (var kv in m.Floats) { h.Add(kv.Key); h.Add(kv.Value); }
        foreach (var kv in m.Vectors) { h.Add(kv.Key); h.Add(kv.Value); }
        foreach (var kv in m.Textures) { h.Add(kv.Key); h.AddIdentity(kv.Value); h.Add(kv.Value.Version); }
    }
}
