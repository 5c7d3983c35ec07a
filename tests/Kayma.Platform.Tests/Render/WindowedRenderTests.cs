using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

/// <summary>Draws a real frame in a window; skipped without a display (the test script starts Xvfb).</summary>
[Collection("Window")]
public partial class WindowedRenderTests
{
    [WindowedFact]
    public void LitSceneScreenshotIsNotBlank()
    {
        using var rig = Rig.Open();
        var (engine, window, renderer, dir) = (rig.Engine, rig.Window, rig.Renderer, rig.Dir);
        var cam = LitTestScene.Build(engine);
        var floor = new Material { Shader = ShaderKind.Reflective, Color = new Vector4(0.25f, 0.27f, 0.3f, 1f), Smoothness = 0.9f };
        var pool = new SceneObject(engine, "pool").AddComponent<MeshRenderer>();
        pool.Mesh = MeshBuilder.Plane(6f, 6f);
        pool.Material = floor;
        pool.Transform.Position = new Vector3(-2f, 0.02f, -4.5f);
        cam.SceneObject.AddComponent<MirrorFixture>().Floor = floor;
        try
        {
            foreach (var level in new[] { 5, 0 })
            {
                engine.QualityLevel = level;
                for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
                var path = Path.Combine(dir, $"lit-q{level}.png");
                Assert.True(renderer.Screenshot(path));
                var stats = PngStats.Read(path);
                Assert.Equal((window.Width, window.Height), (stats.Width, stats.Height));
                Assert.True(stats.LumaStdDev > 10, $"quality {level}: the frame looks blank (σ {stats.LumaStdDev:F1})");
                Assert.True(renderer.DrawCalls > 10, $"quality {level}: only {renderer.DrawCalls} draw calls");
                // The immediate-mode marker sits at the bottom left (y up).
                var marker = stats.Pixel(20, stats.Height - 20);
                Assert.True(marker is { R: > 200, G: < 60, B: > 200 }, $"marker pixel {marker}");
                // The screenshot draws the frame again offscreen: the same picture, and the frame's figures stay.
                int calls = renderer.DrawCalls;
                var again = Path.Combine(dir, $"lit-q{level}-again.png");
                Assert.True(renderer.Screenshot(again));
                Assert.Equal(calls, renderer.DrawCalls);
                Assert.True(stats.Rgba.AsSpan().SequenceEqual(PngStats.Read(again).Rgba), $"quality {level}: a second screenshot of the same frame differs");
            }

            // A steady frame allocates nothing on the managed heap.
            for (int i = 0; i < 3; i++) renderer.RenderFrame(engine);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) renderer.RenderFrame(engine);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // A dynamic mesh that grows and shrinks is rewritten in place or reallocated, and keeps drawing.
            var trail = new SceneObject(engine, "trail").AddComponent<MeshRenderer>();
            trail.Mesh = new Mesh { Dynamic = true };
            trail.Material = new Material { Shader = ShaderKind.Transparent, Color = new Vector4(0, 0, 0, 0.6f) };
            foreach (var cells in new[] { 1, 3, 40, 2, 70 })
            {
                var grid = MeshBuilder.Plane(4, 4, cells, 1);
                trail.Mesh.Vertices = grid.Vertices;
                trail.Mesh.Normals = grid.Normals;
                trail.Mesh.UVs = grid.UVs;
                trail.Mesh.Colors = grid.Colors;
                trail.Mesh.Triangles = grid.Triangles;
                trail.Mesh.MarkChanged();
                renderer.RenderFrame(engine);
            }

            renderer.DrawLoadingScreen("oyunsahnesi1", 0.6f);
            var loading = Path.Combine(dir, "loading.png");
            Assert.True(renderer.Screenshot(loading));
            Assert.True(PngStats.Read(loading).LumaStdDev > 5);

            StillFramesAreShownFromTheKeptPicture(engine, renderer, cam);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
            else Console.WriteLine($"screenshots in {dir}");
        }
    }

    [WindowedFact]
    public void DynamicMeshMovesInPlaceAndPlusXIsDrawnOnTheRight()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        engine.QualityLevel = 3;
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        cam.ClearColor = new Vector4(0, 0, 0, 1);
        // A green quad in front of the camera on the +X side, then moved in place to the upper -X side.
        var quad = new SceneObject(engine, "quad").AddComponent<MeshRenderer>();
        quad.Material = new Material { Shader = ShaderKind.Unlit, Color = new Vector4(0, 1, 0, 1) };
        var mesh = quad.Mesh = new Mesh { Dynamic = true };
        try
        {
            Place(mesh, 1f, 0f);
            var first = Frame(renderer, engine, Path.Combine(dir, "a.png"));
            Place(mesh, -1f, 1f);
            var second = Frame(renderer, engine, Path.Combine(dir, "b.png"));
            int w = first.Width, h = first.Height;
            Assert.True(first.Pixel(w * 3 / 4, h / 2).G > 200 && first.Pixel(w / 4, h / 2).G < 50, "+X on the right");
            Assert.True(second.Pixel(w / 4, h / 4).G > 200, "moved up to the left");
            Assert.True(second.Pixel(w * 3 / 4, h / 2).G < 50, "the old place is cleared");
        }
        finally { Directory.Delete(dir, true); }

        static void Place(Mesh m, float side, float up)
        {
            // Covers x in side·[0.1, 5], y in [-3, 3] + up·3, at z = 5: clockwise seen from the camera.
            float x0 = side * 0.1f, x1 = side * 5f;
            m.Vertices = [new(x0, -3 + up * 3, 5), new(x0, 3 + up * 3, 5), new(x1, 3 + up * 3, 5), new(x1, -3 + up * 3, 5)];
            m.Triangles = side > 0 ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
            m.MarkChanged();
        }

        static PngStats Frame(RaylibRenderer r, Engine.Engine e, string path)
        {
            e.RunFrame(1f / 60f);
            Assert.True(r.Screenshot(path));
            return PngStats.Read(path);
        }
    }

    [WindowedFact]
    public void AFarRendererDrawsItsFarFormAtLowQualityAndItsFullMeshAtTheHighest()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        cam.ClearColor = new Vector4(0, 0, 0, 1);
        // A wall 100 m ahead (its bounds 72 m off): red in full, blue as its far form, which takes over past 40 m at
        // the lowest level and past 120 m at level 3.
        var wall = new SceneObject(engine, "wall").AddComponent<MeshRenderer>();
        wall.Transform.Position = new Vector3(0, 0, 100);
        wall.Material = new Material { Shader = ShaderKind.Unlit };
        wall.Mesh = Wall(new Vector4(1, 0, 0, 1));
        wall.LodMesh = Wall(new Vector4(0, 0, 1, 1));
        wall.LodDistance = 40f;
        try
        {
            foreach (var (level, far, expect) in new[] { (0, true, "blue"), (5, true, "red"), (3, true, "red"), (0, false, "black") })
            {
                engine.QualityLevel = level;
                if (!far) wall.LodMesh = null;
                engine.RunFrame(1f / 60f);
                var path = Path.Combine(dir, $"lod-{level}-{far}.png");
                Assert.True(renderer.Screenshot(path));
                var p = PngStats.Read(path);
                var c = p.Pixel(p.Width / 2, p.Height / 2);
                string seen = c.R > 200 ? "red" : c.B > 200 ? "blue" : c.R + c.G + c.B < 30 ? "black" : $"{c}";
                Assert.True(seen == expect, $"quality {level}, far form {far}: {seen}, expected {expect}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>40 × 40 m facing a camera that looks along +Z, clockwise seen from it, in one colour.</summary>
    static Mesh Wall(Vector4 color)
    {
        var m = new Mesh
        {
            Vertices = [new(-20, -20, 0), new(-20, 20, 0), new(20, 20, 0), new(20, -20, 0)],
            Colors = [color, color, color, color],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// A camera at the origin, a sun without shadows and, 20 m ahead, a matt wall at an angle to it: inside the fog's
    /// start, so only the light differs between levels.
    /// </summary>
    /// <summary>
    /// A matte 40 m ground under a sun 60° high, seen straight down from 15 m without fog (the top of the window is
    /// +Z): where shadows are read off.
    /// </summary>
    static void SunlitGround(Engine.Engine engine, float sunYaw)
    {
        RenderWorld.Of(engine).Settings.Fog = false;
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        cam.ClearColor = new Vector4(0, 0, 0, 1);
        cam.Transform.Position = new Vector3(0, 15f, 0);
        cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var sun = new SceneObject(engine, "sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.EulerAngles = new Vector3(60f, sunYaw, 0f);
        var ground = new SceneObject(engine, "ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshBuilder.Plane(40f, 40f);
        ground.Material = new Material { Color = new Vector4(0.7f, 0.7f, 0.7f, 1f), Smoothness = 0f };
        ground.CastShadows = false;
    }

    static void SunlitWall(Engine.Engine engine, float sunIntensity)
    {
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        cam.ClearColor = new Vector4(0, 0, 0, 1);
        var sun = new SceneObject(engine, "sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = false;
        sun.Intensity = sunIntensity;
        sun.Transform.EulerAngles = new Vector3(30f, 20f, 0f);
        var wall = new SceneObject(engine, "wall").AddComponent<MeshRenderer>();
        wall.Transform.Position = new Vector3(0, 0, 20);
        wall.Material = new Material { Color = new Vector4(0.8f, 0.5f, 0.3f, 1f), Smoothness = 0f };
        wall.Mesh = Wall(Vector4.One);
    }

    [WindowedFact]
    public void SunlightPerVertexAtTheLowestLevelMatchesThePerPixelLightOfAFlatFace()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        SunlitWall(engine, 1f);
        try
        {
            var seen = new List<(int R, int G, int B)>();
            // Level 0 lights it per vertex, level 2 per pixel; neither has shadows.
            foreach (var level in new[] { 0, 2 })
            {
                engine.QualityLevel = level;
                engine.RunFrame(1f / 60f);
                var path = Path.Combine(dir, $"sun-{level}.png");
                Assert.True(renderer.Screenshot(path));
                var p = PngStats.Read(path);
                var px = p.Pixel(p.Width / 2, p.Height / 2);
                seen.Add((px.R, px.G, px.B));
            }
            Assert.True(seen[0].R > 40, $"the wall is lit: {seen[0]}");
            Assert.True(Math.Abs(seen[0].R - seen[1].R) <= 3 && Math.Abs(seen[0].G - seen[1].G) <= 3 && Math.Abs(seen[0].B - seen[1].B) <= 3,
                $"per vertex {seen[0]} against per pixel {seen[1]}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowedFact]
    public void ALampsPoolOnAFaceLitByTheSunPerVertexIsLitPerPixelAsAtTheLevelAbove()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        SunlitWall(engine, 0.3f);
        // 2 m before the middle of a 40 m face: its light reaches no corner of it, so only a per-pixel lamp shows.
        var lamp = new SceneObject(engine, "lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Range = 5f;
        lamp.Intensity = 2f;
        lamp.Transform.Position = new Vector3(0, 0, 18);
        try
        {
            var seen = new List<(int Pool, int Beyond)>();
            foreach (var level in new[] { 0, 2 })
            {
                engine.QualityLevel = level;
                engine.RunFrame(1f / 60f);
                var path = Path.Combine(dir, $"lamp-{level}.png");
                Assert.True(renderer.Screenshot(path));
                var p = PngStats.Read(path);
                seen.Add((p.Pixel(p.Width / 2, p.Height / 2).R, p.Pixel(p.Width * 7 / 8, p.Height / 2).R));
            }
            Assert.True(seen[0].Pool > seen[0].Beyond + 40, $"the lamp's pool at the lowest level: {seen[0]}");
            Assert.True(Math.Abs(seen[0].Pool - seen[1].Pool) <= 3 && Math.Abs(seen[0].Beyond - seen[1].Beyond) <= 3,
                $"lowest level {seen[0]} against the level above {seen[1]}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowedFact]
    public void TheSunCastsAShadowAtTheLevelsWithShadowsAndNoneWithout()
    {
        using var rig = Rig.Open();
        var (engine, renderer, dir) = (rig.Engine, rig.Renderer, rig.Dir);
        SunlitGround(engine, sunYaw: 0f);
        // A 2 m slab 4 m up: the sun, 60° high toward +Z, lays its shadow 2.3 m up the window from it.
        var slab = new SceneObject(engine, "slab").AddComponent<MeshRenderer>();
        slab.Mesh = MeshBuilder.Box(new Vector3(2f, 0.2f, 2f));
        slab.Material = new Material { Color = new Vector4(0.7f, 0.7f, 0.7f, 1f) };
        slab.Transform.Position = new Vector3(0, 4f, 0);
        try
        {
            foreach (var (level, shadowed) in new[] { (0, false), (3, true), (5, true) })
            {
                engine.QualityLevel = level;
                engine.RunFrame(1f / 60f);
                var path = Path.Combine(dir, $"shadow-{level}.png");
                Assert.True(renderer.Screenshot(path));
                var p = PngStats.Read(path);
                float metre = p.Height / 2f / (15f * MathF.Tan(MathF.PI / 6f));
                int shade = p.Pixel(p.Width / 2, (int)(p.Height / 2 - 2.3f * metre)).R;
                int open = p.Pixel(p.Width / 2, (int)(p.Height / 2 - 6f * metre)).R;
                if (shadowed) Assert.True(shade < open - 30, $"level {level}: {shade} in the shadow, {open} beside it");
                else Assert.True(Math.Abs(shade - open) <= 3, $"level {level} has no shadows: {shade} against {open}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowedFact]
    public void TheWindowShowsTheIconItWasGiven()
    {
        // Two by two, rows top first: opaque red, half-see-through green; blue, clear white.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 255, 255, 255, 0];
        using var window = new GameWindow(icon: new Texture(2, 2, rgba));
        uint[] argb = [2, 2, 0xffff0000, 0x8000ff00, 0xff0000ff, 0x00ffffff];
        var icons = X11Icons.Of(GameWindow.Title);
        Assert.Contains(icons, i => i.SequenceEqual(argb));
    }

    [WindowedFact]
    public void WindowSizeAndModeComeBackFromTheStore()
    {
        var store = Kayma.Platform.Store.Store.InMemory();
        store.SetInt(GameWindow.WidthKey, 1000);
        store.SetInt(GameWindow.HeightKey, 600);
        using (var window = new GameWindow(store))
        {
            Assert.Equal((1000, 600), (window.Width, window.Height));
            Assert.False(window.IsFullscreen);
            window.ToggleFullscreen();
            Assert.True(window.IsFullscreen);
            Assert.Equal(1, store.GetInt(GameWindow.FullscreenKey));
            // The windowed size is what is kept, not the monitor's.
            Assert.Equal(1000, store.GetInt(GameWindow.WidthKey));
            window.ToggleFullscreen();
            Assert.False(window.IsFullscreen);
            Assert.Equal((1000, 600), (window.Width, window.Height));
        }
        // Too small to be a real size: the default is used, and written back on close.
        store.SetInt(GameWindow.WidthKey, 10);
        using (var window = new GameWindow(store))
            Assert.Equal((GameWindow.DefaultWidth, GameWindow.DefaultHeight), (window.Width, window.Height));
        Assert.Equal((1280, 720, 0), (store.GetInt(GameWindow.WidthKey), store.GetInt(GameWindow.HeightKey), store.GetInt(GameWindow.FullscreenKey)));
    }

    /// <summary>
    /// A still frame is shown from the kept picture until something drawn changes. Runs in the window of the test
    /// above, which saves opening one more window for it.
    /// </summary>
    static void StillFramesAreShownFromTheKeptPicture(Engine.Engine engine, RaylibRenderer renderer, Camera cam)
    {
        var box = new SceneObject(engine, "box").AddComponent<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(Vector3.One);
        box.Material = new Material { Color = new Vector4(1, 0, 0, 1) };
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        // Made after the window, so its fonts go before the window does.
        using var ui = new Kayma.Platform.Ui.UiSystem(engine);
        engine.Ui = ui;
        var label = Kayma.Platform.Ui.UiFactory.Label(Kayma.Platform.Ui.UiFactory.Canvas(engine, "Canvas").Transform, "label", "1,000", 40);

        // Drawn, drawn and kept, then shown from the copy.
        long Reused(Action? change = null)
        {
            change?.Invoke();
            long before = renderer.ReusedFrames;
            engine.RunFrame(1f / 60f);
            return renderer.ReusedFrames - before;
        }
        if (!renderer.CanReuse)
        {
            // A multisampled window (left by an earlier window in this process) is always drawn in full.
            for (int i = 0; i < 4; i++) Assert.Equal(0, Reused());
            return;
        }
        Reused();
        Reused();
        Assert.Equal(1, Reused());
        int draws = renderer.DrawCalls;
        Assert.True(draws > 0, "a kept picture still reports the draws that made it");

        // Each of these changes what would be drawn: that frame is drawn again.
        var changes = new (string What, Action Change)[]
        {
            ("a colour", () => box.Material.Color = new Vector4(0, 1, 0, 1)),
            ("a pose", () => box.Transform.Position += new Vector3(0.1f, 0, 0)),
            ("the camera", () => cam.Transform.Position += new Vector3(0, 0.05f, 0)),
            ("a mesh's contents", () => box.Mesh.MarkChanged()),
            ("hiding a mesh", () => box.Visible = false),
            ("the quality level", () => engine.QualityLevel = 3),
            ("a label's text", () => label.Text = "1,250"),
            ("a label's colour", () => label.Color = new Vector4(1, 0.5f, 0, 1)),
        };
        foreach (var (what, change) in changes)
        {
            Assert.True(Reused(change) == 0, $"{what} did not redraw");
            Reused();
            Assert.True(Reused() == 1, $"still after {what}, but not shown from the copy");
        }

        // Live particles keep every frame drawn; so does switching the reuse off.
        var smoke = new SceneObject(engine, "smoke").AddComponent(new ParticleSystem { EmissionRate = 50f, StartLifetime = 5f });
        smoke.Emit(5);
        for (int i = 0; i < 3; i++) Assert.Equal(0, Reused());
        smoke.Emitting = false;
        smoke.SceneObject.SetActive(false);
        renderer.FrameReuse = false;
        for (int i = 0; i < 3; i++) Assert.Equal(0, Reused());
        engine.Ui = null;
    }

    /// <summary>An engine drawing into a window, and a folder for screenshots.</summary>
    sealed class Rig : IDisposable
    {
        public required Engine.Engine Engine { get; init; }
        public required GameWindow Window { get; init; }
        public required RaylibRenderer Renderer { get; init; }
        public string Dir { get; } = Path.Combine(Path.GetTempPath(), "kayma-render-" + Guid.NewGuid().ToString("N"));
        // An error line (a shader that did not compile, say) fails the test.
        readonly LogWatch log = new();

        public static Rig Open()
        {
            var engine = new Engine.Engine(new EngineOptions { Headless = false, Seed = 1 });
            var window = new GameWindow();
            var renderer = new RaylibRenderer(window);
            engine.Renderer = renderer;
            return new Rig { Engine = engine, Window = window, Renderer = renderer };
        }

        // Renderer, window, engine: the reverse of the order they were made in, as the using declarations did.
        public void Dispose()
        {
            try
            {
                Renderer.Dispose();
                Window.Dispose();
                Engine.Dispose();
            }
            finally { log.Dispose(); }
        }
    }
}
