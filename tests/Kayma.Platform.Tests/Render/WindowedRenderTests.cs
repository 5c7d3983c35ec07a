using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

/// <summary>Draws a real frame in a window; runs only where a display is set (the test script starts Xvfb).</summary>
public class WindowedRenderTests
{
    [Fact]
    public void LitSceneScreenshotIsNotBlank()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var dir = Path.Combine(Path.GetTempPath(), "kayma-render-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine.Engine(new EngineOptions { Headless = false, Seed = 1 });
        using var window = new GameWindow();
        using var renderer = new RaylibRenderer(window);
        engine.Renderer = renderer;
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
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
            else Console.WriteLine($"screenshots in {dir}");
        }
    }

    [Fact]
    public void WindowSizeAndModeComeBackFromTheStore()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var store = Kayma.Platform.Store.Store.InMemory();
        store.SetInt(GameWindow.WidthKey, 1000);
        store.SetInt(GameWindow.HeightKey, 600);
        using (var window = new GameWindow(store))
        {
            Assert.Equal((1000, 600), (window.Width, window.Height));
            Assert.False(window.IsFullscreen);
        }
        // Too small to be a real size: the default is used, and written back on close.
        store.SetInt(GameWindow.WidthKey, 10);
        using (var window = new GameWindow(store))
            Assert.Equal((GameWindow.DefaultWidth, GameWindow.DefaultHeight), (window.Width, window.Height));
        Assert.Equal((1280, 720, 0), (store.GetInt(GameWindow.WidthKey), store.GetInt(GameWindow.HeightKey), store.GetInt(GameWindow.FullscreenKey)));
    }
}
