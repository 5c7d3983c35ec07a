using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

// The sun's shadow pass. The sun and the world hold still, so what stands still is drawn into a map of its own
// only when the covered area steps on or one of those casters changes; each frame copies back the part of it
// that the last frame's moving casters (cars, wheels) were drawn over, and draws those where they are now.
public sealed partial class RaylibRenderer
{
    struct Caster
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 Model;
        public Vector3 Centre;
        public float Radius;
    }

    const int DepthBufferBit = 0x100;
    // A caster that changed within this many frames is moving: drawn every frame rather than kept.
    const int SettleFrames = 30;
    // The covered square steps on by this share of its half side.
    const float AimStep = 1f / 6f;

    readonly List<Caster> stillCasters = [], movingCasters = [];
    int bakeStamp, bakedCount = -1;
    // The texels of the sampled map that the last frame's moving casters were drawn over.
    (int X0, int Y0, int X1, int Y1) movedArea;

    /// <summary>Times the still casters' map was drawn (benchmarks: how often the kept one was given up).</summary>
    public int ShadowBakes { get; private set; }

    void DrawShadowMap(RenderWorld world, Camera cam, Light sun, QualitySettings q)
    {
        shadow.Ensure(q.ShadowMapSize);
        float extent = q.ShadowDistance * 0.5f;
        var focus = cam.Transform.Position + cam.Transform.Forward * extent * 0.8f;
        var dir = Vector3.Normalize(sun.Direction);
        bool aimed = shadow.Aim(focus, dir, extent, extent * AimStep);
        bool stale = SortCasters(world, cam.Transform.Position, q, dir) || aimed;
        Bind(0, 1, 1);
        Rlgl.EnableDepthTest();
        // Front faces culled: the back faces write depth, which keeps acne off lit surfaces.
        Rlgl.SetCullFace(0);
        int size = shadow.Size;
        if (RenderProbe.Skips(FrameParts.ShadowCache))
        {
            // Everything drawn afresh into the sampled map, as with nothing kept; the kept one is put back whole next
            // (or drawn again, if it no longer holds).
            if (stale) bakedCount = -1;
            BeginCasters(shadow.Fbo, clear: true);
            foreach (var c in stillCasters) SubmitCaster(c, shadow.Fbo, size);
            foreach (var c in movingCasters) SubmitCaster(c, shadow.Fbo, size);
            draws.End();
            movedArea = (0, 0, size, size);
        }
        else
        {
            if (stale)
            {
                bakeStamp++;
                ShadowBakes++;
                BeginCasters(shadow.StillFbo, clear: true);
                foreach (var c in stillCasters)
                {
                    SubmitCaster(c, shadow.StillFbo, size);
                    c.Renderer.ShadowBake = bakeStamp;
                }
                draws.End();
                bakedCount = stillCasters.Count;
                movedArea = (0, 0, size, size);
            }
            if (movedArea.X1 > movedArea.X0 && movedArea.Y1 > movedArea.Y0) CopyStill(movedArea);
            BeginCasters(shadow.Fbo, clear: false);
            movedArea = (size, size, 0, 0);
            foreach (var c in movingCasters)
            {
                SubmitCaster(c, shadow.Fbo, size);
                var (x0, y0, x1, y1) = shadow.Footprint(c.Centre, c.Radius);
                movedArea = (Math.Min(movedArea.X0, x0), Math.Min(movedArea.Y0, y0), Math.Max(movedArea.X1, x1), Math.Max(movedArea.Y1, y1));
            }
            draws.End();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// This frame's casters within reach of the covered square, still or moving; true when the kept map of still
    /// casters no longer matches them (one changed, went, or came to rest).
    /// </summary>
    bool SortCasters(RenderWorld world, Vector3 viewer, QualitySettings q, Vector3 dir)
    {
        stillCasters.Clear();
        movingCasters.Clear();
        bool stale = false;
        int bakedSeen = 0;
        float reach = shadow.Extent * 1.5f;
        var renderers = world.Renderers;
        // Room for every renderer in each list, as for the view's: the most within reach grows as the drive goes on.
        if (stillCasters.Capacity < renderers.Count)
        {
            stillCasters.Capacity = renderers.Count;
            movingCasters.Capacity = renderers.Count;
        }
        // The far forms the view draws cast the shadows.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.Visible || r.MeshFor(viewer, q.LodScale) is not { } mesh) continue;
            if (r.Material.Shader is ShaderKind.Transparent or ShaderKind.Unlit) continue;
            var gm = Gpu(mesh);
            if (!gm.Sync(mesh)) continue;
            var m = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gm.Center, m);
            float radius = gm.Radius * MeshRenderer.MaxScale(m);
            var offset = centre - shadow.Centre;
            // Distance across the light's beam: anything along the beam may cast into the area.
            var across = offset - dir * Vector3.Dot(offset, dir);
            if (across.Length() - radius > reach) continue;
            if (!ReferenceEquals(r.ShadowMesh, mesh) || r.ShadowVersion != mesh.Version || r.ShadowPose != m)
            {
                // The first sight of a renderer is not a move.
                if (r.ShadowMesh is not null) r.ShadowMovedAt = frameIndex;
                r.ShadowMesh = mesh;
                r.ShadowVersion = mesh.Version;
                r.ShadowPose = m;
            }
            bool moving = r.ShadowMovedAt > frameIndex - SettleFrames;
            if (r.ShadowBake == bakeStamp)
            {
                bakedSeen++;
                stale |= moving;
            }
            else stale |= !moving;
            (moving ? movingCasters : stillCasters).Add(new Caster { Renderer = r, Mesh = gm, Model = m, Centre = centre, Radius = radius });
        }
        return stale || bakedSeen != bakedCount;
    }

    void BeginCasters(uint fbo, bool clear)
    {
        shadow.Begin(fbo, clear);
        draws.Begin();
        draws.Use(depthProgram);
    }

    // The depth program reads no normal.
    void SubmitCaster(in Caster c, uint fbo, int size) => Submit(c.Mesh.Rl, Frames.Model(c.Model), default, fbo, size, size);

    /// <summary>Copies texels of the still casters' map into the sampled one.</summary>
    void CopyStill((int X0, int Y0, int X1, int Y1) area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, shadow.StillFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, shadow.Fbo);
        BlitFramebuffer(area.X0, area.Y0, area.X1, area.Y1, area.X0, area.Y0, area.X1, area.Y1, DepthBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }
}
