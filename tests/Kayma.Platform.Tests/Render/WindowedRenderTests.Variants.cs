using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public partial class WindowedRenderTests
{
    /// <summary>
    /// Eight lights gather one by one round the lit, textured and translucent meshes (a car's lamps coming into
    /// view), at the lowest quality and the highest: a prepared scene draws every count of them, shadowed or not,
    /// without compiling a variant mid-frame.
    /// </summary>
    [WindowedFact]
    public void A_prepared_scene_compiles_no_shader_variant_while_lights_gather()
    {
        using var rig = Rig.Open();
        var (engine, renderer) = (rig.Engine, rig.Renderer);
        LitTestScene.Build(engine);
        var lights = new List<Light>();
        for (int i = 0; i < 8; i++)
        {
            var l = new SceneObject(engine, $"lamp{i}").AddComponent<Light>();
            l.Range = 5f;
            l.Transform.Position = new Vector3(0f, 50f, 0f);
            lights.Add(l);
        }
        foreach (var level in new[] { 0, 5 })
        {
            engine.QualityLevel = level;
            renderer.PrepareScene(engine);
            int compiled = renderer.CompiledVariants;
            Assert.True(compiled > 10, $"quality {level}: only {compiled} variants compiled ahead");
            for (int n = 0; n <= lights.Count; n++)
            {
                for (int i = 0; i < lights.Count; i++)
                    lights[i].Transform.Position = i < n ? new Vector3(1.5f + 0.3f * i, 1.2f, 0.5f) : new Vector3(0f, 50f, 0f);
                for (int f = 0; f < 2; f++) engine.RunFrame(1f / 60f);
            }
            Assert.Equal(compiled, renderer.CompiledVariants);
        }
    }
}
