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
        LitTestScene.Build(engine);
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
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
            else Console.WriteLine($"screenshots in {dir}");
        }
    }
}
