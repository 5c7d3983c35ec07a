/*
 * Renders one scene twice at quality level 0, first as usual and then with RenderProbe.Skip set to
 * FrameParts.VertexFog, and compares the two screenshots channel by channel. The panels join the
 * LitTestScene before either pass, so the probe is the only setting the test switches between
 * them. That probe is static state, so it must go back to None before other tests draw.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

public partial class WindowedRenderTests
{
    /// <summary>
    /// At the lowest level a mesh no lamp reaches takes its glow and its fog per vertex: plain, textured, glowing
    /// and translucent ones, near and deep in the fog, look as they do with both added per pixel.
    /// </summary>
    [WindowedFact]
    public void The_lowest_levels_fog_and_glow_per_vertex_look_as_they_do_per_pixel()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        LitTestScene.Build(engine);
        var crate = ProceduralTextures.Checker(64, 4, new Vector4(0.9f, 0.7f, 0.3f, 1), new Vector4(0.3f, 0.2f, 0.1f, 1));
        var kinds = new[]
        {
            new Material { Color = new Vector4(0.3f, 0.8f, 0.4f, 1f), Emission = new Vector4(0.5f, 0.1f, 0f, 1f) },
            new Material { Texture = crate, Emission = new Vector4(0f, 0.2f, 0.6f, 1f) },
            new Material { Shader = ShaderKind.Transparent, Texture = crate, Color = new Vector4(1f, 1f, 1f, 0.5f), Emission = new Vector4(0.3f, 0.3f, 0f, 1f) },
        };
        // Far from the lamps, from clear air to deep fog.
        for (int i = 0; i < kinds.Length; i++)
            foreach (var z in new[] { 10f, 60f, 110f })
            {
                var r = new SceneObject(engine, $"panel{i}-{z}").AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Box(new Vector3(3f, 3f, 0.5f), uvPerMetre: 1f);
                r.Material = kinds[i];
                // Each material's row steps 5 m to the right per 50 m of depth: for i = 0, x is
                // -13, -8 and -3, so its 3 m wide panels share no x range.
                r.Transform.Position = new Vector3(-14f + i * 6f + z * 0.1f, 2f, z);
            }
        engine.QualityLevel = 0;
        try
        {
            var shots = new List<PngStats>();
            foreach (var perPixel in new[] { false, true })
            {
                // False runs first, so shots[0] holds the per-vertex picture and shots[1] the
                // per-pixel one.
                RenderProbe.Skip = perPixel ? FrameParts.VertexFog : FrameParts.None;
                for (int f = 0; f < 2; f++) engine.RunFrame(1f / 60f);
                var path = Path.Combine(dir, $"fog-{(perPixel ? "pixel" : "vertex")}.png");
                Assert.True(renderer.Screenshot(path));
                shots.Add(PngStats.Read(path));
            }
            var (a, b) = (shots[0].Rgba, shots[1].Rgba);
            int off = 0, worst = 0;
            for (int i = 0; i < a.Length; i++)
            {
                // Bytes widen to int before subtracting, so 120 against 122 gives 2 and passes,
                // while 123 gives 3 and counts.
                int d = Math.Abs(a[i] - b[i]);
                if (d > 2) off++;
                worst = Math.Max(worst, d);
            }
            Assert.True(off == 0, $"{off} channels differ by more than 2 (worst {worst}); see {dir}");
            // Two blank pictures would also match, so the first must show contrast; the second is
            // already known to be within 2 of it.
            Assert.True(shots[0].LumaStdDev > 10, "nothing drawn");
        }
        finally
        {
            RenderProbe.Skip = FrameParts.None;
        }
        // Reached only when the asserts hold, so a failed comparison leaves its screenshots in the
        // folder its message names.
        Directory.Delete(dir, true);
    }
}
