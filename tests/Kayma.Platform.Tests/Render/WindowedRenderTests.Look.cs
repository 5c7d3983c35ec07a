using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

// The sky's sun and the glow, read back from real frames.
public partial class WindowedRenderTests
{
    static int Luma((byte R, byte G, byte B) p) => (p.R * 3 + p.G * 6 + p.B) / 10;

    [WindowedFact]
    public void The_suns_disc_shows_where_the_sun_is_and_not_behind_the_camera()
    {
        using var rig = Rig.Open();
        var engine = rig.Engine;
        var s = RenderWorld.Of(engine).Settings;
        s.Sky = true;
        s.SunDisc = 2f;
        s.SkyTop = s.FogColor = s.SkyBottom = new Vector3(0.2f, 0.3f, 0.5f);
        s.SkyZenith = s.SkyTop;
        var sun = new SceneObject(engine, "sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        // Shining down 12° toward −Z: the sun stands 12° up, straight ahead of a camera that faces +Z.
        sun.Transform.EulerAngles = new Vector3(12f, 180f, 0f);
        var cam = new SceneObject(engine, "camera").AddComponent<Camera>();
        cam.IsMain = true;
        engine.QualityLevel = 0;

        var (w, h) = (rig.Window.Width, rig.Window.Height);
        float up = 0.5f + 0.5f * MathF.Tan(12f * MathF.PI / 180f) / MathF.Tan(MathF.PI / 6f);
        int sx = w / 2, sy = (int)((1f - up) * h);
        PngStats Shot(string name)
        {
            for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
            var path = Path.Combine(rig.Dir, name);
            Assert.True(rig.Renderer.Screenshot(path));
            return PngStats.Read(path);
        }
        var ahead = Shot("sun-ahead.png");
        Assert.True(Luma(ahead.Pixel(sx, sy)) > 235, $"at the sun {ahead.Pixel(sx, sy)}");
        // The disc is small: a fifth of the screen away the sky is its own colour.
        Assert.True(Luma(ahead.Pixel(sx + w / 5, sy)) < 120, $"beside it {ahead.Pixel(sx + w / 5, sy)}");
        Assert.True(Luma(ahead.Pixel(sx, h - sy)) < 120, "mirrored below the horizon");

        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var behind = Shot("sun-behind.png");
        Assert.True(Luma(behind.Pixel(sx, sy)) < 120, $"facing away {behind.Pixel(sx, sy)}");
    }

    [WindowedFact]
    public void Only_what_shines_of_itself_glows_at_the_levels_with_bloom()
    {
        using var rig = Rig.Open();
        var engine = rig.Engine;
        RenderWorld.Of(engine).Settings.Fog = false;
        var sun = new SceneObject(engine, "sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.6f;
        sun.Transform.EulerAngles = new Vector3(0f, 0f, 0f);
        var cam = new SceneObject(engine, "camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new Vector4(0.05f, 0.05f, 0.08f, 1f);
        cam.Transform.Position = new Vector3(0, 0, -10f);
        // A lamp (unlit white) on the left, a white wall in full sun (facing it, lit past white) on the right.
        Panel(engine, new Vector3(-2f, 0, 0), new Material { Shader = ShaderKind.Unlit });
        Panel(engine, new Vector3(2f, 0, 0), new Material { Smoothness = 0f });

        // The scene stands still: every frame is drawn rather than shown again from the kept picture.
        rig.Renderer.FrameReuse = false;
        var (w, h) = (rig.Window.Width, rig.Window.Height);
        // A quarter metre past each panel's outer edge, 10 m off with a 60° view.
        float pxPerMetre = h / (2f * 10f * MathF.Tan(MathF.PI / 6f));
        int lampGap = (int)(w / 2 - 2.75f * pxPerMetre), wallGap = (int)(w / 2 + 2.75f * pxPerMetre);
        int row = h / 2;
        (int Lamp, int Wall) Around(float strength)
        {
            rig.Renderer.BloomStrength = strength;
            for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
            var path = Path.Combine(rig.Dir, $"glow-{strength}.png");
            Assert.True(rig.Renderer.Screenshot(path));
            var png = PngStats.Read(path);
            return (Luma(png.Pixel(lampGap, row)), Luma(png.Pixel(wallGap, row)));
        }
        engine.QualityLevel = 5;
        var without = Around(0f);
        var with = Around(1f);
        Assert.True(with.Lamp > without.Lamp + 15, $"lamp glow {without.Lamp} → {with.Lamp}");
        Assert.True(with.Wall < without.Wall + 4, $"the sunlit wall glows: {without.Wall} → {with.Wall}");
        // The glow is added only round the lamp: a few tiles of the window, not all of it.
        Assert.InRange(rig.Renderer.GlowTiles, 1, 40);
        // The level without bloom draws the lamp's surroundings as they are.
        engine.QualityLevel = 2;
        Assert.True(Around(1f).Lamp < without.Lamp + 4);
    }

    static void Panel(Engine.Engine engine, Vector3 at, Material material)
    {
        var r = new SceneObject(engine, "panel").AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(1f, 1f);
        r.Material = material;
        r.Transform.Position = at;
        // The plane faces up; stood up, it faces the camera at −Z.
        r.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
    }
}
