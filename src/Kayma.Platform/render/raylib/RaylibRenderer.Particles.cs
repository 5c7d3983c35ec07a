/*
 * Turns each particle into four vertices spanned by the camera's right and up axes, batched by
 * system. DrawParticles goes through the systems in list order with one budget between them, so
 * the later ones are the first to go short. SoftDot builds the shared texture on first use and
 * keeps it in softDot, and Corner converts each game-space point with Frames.Point before emitting
 * it.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// Particles as soft camera-facing quads, after the transparent meshes; the quality level caps how many are drawn.
public sealed partial class RaylibRenderer
{
    Texture2D softDot;

    /// <summary>A white dot fading to clear at its edge: particles, the sun's glow, cloud puffs.</summary>
    Texture2D SoftDot()
    {
        if (softDot.Id != 0) return softDot;
        // The edge is clear white, not clear black, so filtering between texels does not darken
        // the rim.
        var image = RL.GenImageGradientRadial(64, 64, 0.1f, Color.White, new Color(255, 255, 255, 0));
        softDot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(softDot, TextureFilter.Bilinear);
        return softDot;
    }

    void DrawParticles(Camera cam, QualitySettings q)
    {
        if (engine is null || RenderProbe.Skips(FrameParts.Particles)) return;
        var systems = ParticleSystems.For(engine).Systems;
        if (systems.Count == 0) return;
        SoftDot();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        int budget = q.ParticleBudget;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // With a budget of 500, systems of 300 and 400 particles draw 300 and 200, and any after
        // them draw nothing.
        for (int s = 0; s < systems.Count && budget > 0; s++)
        {
            var ps = systems[s];
            if (ps.Count == 0 || (cam.CullingMask & (1 << (ps.SceneObject.Layer & 31))) == 0) continue;
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(softDot.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length && budget > 0; i++, budget--)
            {
                ref readonly var p = ref particles[i];
                var at = ps.WorldSpace ? p.Position : ps.Transform.TransformPoint(p.Position);
                var c = Vector4.Clamp(p.Color, Vector4.Zero, Vector4.One) * 255f;
                Rlgl.Color4ub((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
                float h = p.Size * 0.5f;
                Corner(at - right * h - up * h, 0, 1);
                Corner(at + right * h - up * h, 1, 1);
                Corner(at + right * h + up * h, 1, 0);
                Corner(at - right * h + up * h, 0, 0);
                drawCallsThisFrame += i == 0 ? 1 : 0;
            }
            Rlgl.End();
            // Drawn now, because the next system may change the blend mode and the code after the
            // loop restores culling and depth writes.
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 game, float u, float v)
    {
        // The texture coordinate goes first: rlgl gives each vertex the coordinate current when it
        // is emitted.
        var p = Frames.Point(game);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
