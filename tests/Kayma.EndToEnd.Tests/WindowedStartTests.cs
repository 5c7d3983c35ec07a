using System.Numerics;
using Kayma.Platform.Render.Raylib;
using Kayma.Platform.Ui;

namespace Kayma.EndToEnd.Tests;

/// <summary>The first scene of a windowed session is built on a worker while the window opens.</summary>
public class WindowedStartTests
{
    const string Harbour = "oyunsahnesi1";

    [WindowedFact]
    public void A_map_built_while_the_window_opens_is_readied_for_the_window_and_laid_out_at_its_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = Platform.Store.Store.Open(dir);
            // A size other than the default, so a layout left at the size it was built for would show.
            store.SetInt(GameWindow.WidthKey, 960);
            store.SetInt(GameWindow.HeightKey, 540);
            // Quality index 1 is the engine's level 2, the one it builds at: the map's start changes no level.
            store.SetInt("kaliteayarıkaydet", 1);
            var built = -1;
            Assert.True(GameSession.TryCreate(new GameOptions { Vsync = false, Seed = 1 }, store, out var session, out var error,
                e =>
                {
                    built = Environment.CurrentManagedThreadId;
                    e.Scenes.LoadNow(Harbour);
                }), error);
            using (session)
            {
                Assert.NotEqual(Environment.CurrentManagedThreadId, built);
                var engine = session.Engine;
                Assert.Equal(Harbour, engine.Scenes.ActiveScene);
                var renderer = Assert.IsType<RaylibRenderer>(engine.Renderer);
                // The map asked for its shader variants while it was built, before there was a renderer to ask.
                int compiled = renderer.CompiledVariants;
                Assert.True(compiled > 0, "the map's variants were not compiled once the renderer was in place");
                var ui = UiSystem.For(engine)!;
                Assert.Null(ui.ScreenSizeOverride);
                for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
                Assert.Equal(new Vector2(960, 540), ui.ScreenSize);
                Assert.Equal(compiled, renderer.CompiledVariants);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
