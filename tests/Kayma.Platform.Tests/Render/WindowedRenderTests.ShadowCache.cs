using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

public partial class WindowedRenderTests
{
    /// <summary>
    /// The still casters' shadow map is kept while a box drives across under the sun, then rests, then a still
    /// slab is hidden: every frame shows the same shadows as a map drawn whole that frame, and the kept map is
    /// drawn again only when what stands still changes (not for each step of the box).
    /// </summary>
    [WindowedFact]
    public void Shadows_from_the_kept_map_match_a_map_drawn_whole_every_frame()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        SunlitGround(engine, sunYaw: 20f);
        var grey = new Material { Color = new Vector4(0.7f, 0.7f, 0.7f, 1f) };
        var slab = new SceneObject(engine, "slab").AddComponent<MeshRenderer>();
        slab.Mesh = MeshBuilder.Box(new Vector3(2f, 0.2f, 2f));
        slab.Material = grey;
        slab.Transform.Position = new Vector3(-3f, 4f, 0);
        var box = new SceneObject(engine, "box").AddComponent<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(new Vector3(1.2f, 1f, 2f));
        box.Material = grey;
        engine.QualityLevel = 5;

        int shot = 0;
        byte[] Shot()
        {
            var path = Path.Combine(dir, $"shot-{shot++}.png");
            Assert.True(renderer.Screenshot(path));
            return PngStats.Read(path).Rgba;
        }
        static int Differ(byte[] a, byte[] b)
        {
            int n = 0;
            for (int i = 0; i < a.Length; i++) if (Math.Abs(a[i] - b[i]) > 2) n++;
            return n;
        }
        void SameAsDrawnWhole(string what)
        {
            var kept = Shot();
            RenderProbe.Skip = FrameParts.ShadowCache;
            byte[] whole;
            try
            {
                engine.RunFrame(1f / 60f);
                whole = Shot();
            }
            finally { RenderProbe.Skip = FrameParts.None; }
            int differ = Differ(kept, whole);
            Assert.True(differ == 0, $"{what}: {differ} channels differ from the map drawn whole");
        }
        void Drive(float x, float z)
        {
            box.Transform.Position = new Vector3(x, 1.5f, z);
            box.Transform.EulerAngles = new Vector3(0f, x * 20f, 0f);
            engine.RunFrame(1f / 60f);
        }

        try
        {
            for (int f = 0; f < 40; f++) Drive(4f, -4f);
            int bakes = renderer.ShadowBakes;
            // Two steps a shot: the first frame after a shot puts the kept map back whole, the second only where the box was.
            for (int step = 0; step < 8; step++)
            {
                Drive(4f - step, -4f + step * 0.8f);
                Drive(3.5f - step, -3.6f + step * 0.8f);
                SameAsDrawnWhole($"the box on the move, step {step}");
            }
            Assert.True(renderer.ShadowBakes - bakes <= 1, $"the still map was drawn {renderer.ShadowBakes - bakes} times while only the box moved");

            // At rest the box joins the still casters; moving again it leaves them.
            bakes = renderer.ShadowBakes;
            for (int f = 0; f < 40; f++) engine.RunFrame(1f / 60f);
            SameAsDrawnWhole("the box at rest");
            Assert.True(renderer.ShadowBakes > bakes, "the box at rest was not kept with the still casters");
            Drive(0f, 2f);
            Drive(0.4f, 2.3f);
            SameAsDrawnWhole("the box moving off again");

            slab.Visible = false;
            engine.RunFrame(1f / 60f);
            SameAsDrawnWhole("the slab hidden");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
            else Console.WriteLine($"screenshots in {dir}");
        }
    }
}
