/*
 * Compares screenshots from a real window channel by channel to show that two ways of drawing the
 * same menu agree. The first test draws the sample menu through the UI's layer and then directly,
 * after a series of changes at two quality levels, and also checks how many regions were
 * repainted. The second draws it with glyph atlases prepared ahead and again with a new UI system.
 * Pictures go to a fresh temporary folder that is deleted only at the end of a test, so a failed
 * comparison leaves them to look at.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render.Raylib;
using Kayma.Platform.Tests.Render;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

/// <summary>The UI's own layer against painting it straight into the frame, in a real window.</summary>
[Collection("Window")]
public class UiLayerTests
{
    [WindowedFact]
    public void The_layer_shows_what_painting_directly_shows_after_every_kind_of_change_over_a_scaled_scene_and_a_full_one()
    {
        using var log = new LogWatch();
        var dir = Path.Combine(Path.GetTempPath(), "kayma-uilayer-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine.Engine(new EngineOptions { Headless = false, Seed = 1 });
        // Using declarations are disposed in reverse order, so the UI and the renderer go before
        // the window they draw in.
        using var window = new GameWindow(vsync: false);
        using var renderer = new RaylibRenderer(window) { FrameReuse = false };
        engine.Renderer = renderer;
        using var ui = new UiSystem(engine);
        engine.Ui = ui;
        // A scene behind: below full scale its copy to the window also lays the layer over it.
        LitTestScene.Build(engine);
        var (field, play, _) = SampleMenu.Build(engine);
        var money = engine.FindPath("Canvas/üst/para")!.GetComponent<TextLabel>()!;
        var list = engine.FindPath("Canvas/ayarlar/odalar")!.GetComponent<ScrollView>()!;
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);

        int shot = 0;
        // Runs one frame, then takes two screenshots with no frame between them, so the layer
        // setting is the only thing switched from one to the other. The layer is turned on again
        // before anything is compared. Only the second name advances the counter, so the two files
        // of a pair share a number.
        void Same(string what)
        {
            engine.RunFrame(1f / 60f);
            var layered = Path.Combine(dir, $"{shot}-layer.png");
            var direct = Path.Combine(dir, $"{shot++}-direct.png");
            Assert.True(renderer.Screenshot(layered));
            ui.UseLayer = false;
            Assert.True(renderer.Screenshot(direct));
            ui.UseLayer = true;
            var a = PngStats.Read(layered).Rgba;
            var b = PngStats.Read(direct).Rgba;
            // Premultiplied colour is rounded once more: a step or two per channel, never a missing or stale part.
            int off = 0, worst = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int d = Math.Abs(a[i] - b[i]);
                // A channel of 120 against 123 still passes, 120 against 124 counts as off, and a
                // single such channel fails the comparison.
                if (d > 3) off++;
                worst = Math.Max(worst, d);
            }
            Assert.True(off == 0, $"{what}: {off} channels differ by more than 3 (worst {worst}); see {dir}");
        }

        Same("first frame");
        // Nothing has changed since the last frame, so this one must repaint no region.
        engine.RunFrame(1f / 60f);
        Assert.Equal(0, ui.RepaintedRegions);

        money.Text = "Para: 99.999 ₺   Yakıt: 1,0L   Drift: 7";
        engine.RunFrame(1f / 60f);
        // Read straight after the frame that took in the new text, because Same runs another frame
        // of its own.
        Assert.Equal(1, ui.RepaintedRegions);
        Same("a label's new text");

        // The steps build on each other and run once per level: the panel is hidden before it is
        // shown again, scrolling adds up, and the faded colour is still there when the second
        // level begins.
        var steps = new (string What, Action Change)[]
        {
            ("a list scrolled under its clip", () => list.Scroll(0.3f)),
            ("a panel hidden", () => engine.FindPath("Canvas/menü")!.SetActive(false)),
            ("a panel shown again", () => engine.FindPath("Canvas/menü")!.SetActive(true)),
            ("a colour faded", () => play.GetComponent<Image>()!.Color = new Vector4(1, 0, 0, 0.4f)),
            ("the focus ring", () => ui.Focus(play)),
            ("typing", () => { field.BeginEdit(); field.Text = "Çağrı"; }),
        };
        foreach (var level in new[] { 0, 5 })
        {
            engine.QualityLevel = level;
            // Compared before any step, so that a difference caused by the level itself is not
            // blamed on the first change.
            Same($"level {level}");
            foreach (var (what, change) in steps)
            {
                change();
                Same($"level {level}, {what}");
            }
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowedFact]
    public void Glyph_atlases_made_ahead_on_worker_threads_draw_the_same_text_as_ones_made_on_the_spot()
    {
        using var log = new LogWatch();
        var dir = Path.Combine(Path.GetTempPath(), "kayma-fonts-" + Guid.NewGuid().ToString("N"));
        // The first UI system takes the atlases made ahead; the second makes its own when it first draws.
        UiSystem.PrepareFonts();
        using var engine = new Engine.Engine(new EngineOptions { Headless = false, Seed = 1 });
        using var window = new GameWindow(vsync: false);
        using var renderer = new RaylibRenderer(window) { FrameReuse = false };
        engine.Renderer = renderer;
        // The canvas is built once and shared by both passes, so only the UI system that draws it
        // is replaced.
        SampleMenu.Build(engine);
        var shots = new List<byte[]>();
        foreach (var _ in new[] { "ahead", "on the spot" })
        {
            using var ui = new UiSystem(engine);
            engine.Ui = ui;
            for (int i = 0; i < 2; i++) engine.RunFrame(1f / 60f);
            var path = Path.Combine(dir, $"{shots.Count}.png");
            Assert.True(renderer.Screenshot(path));
            shots.Add(PngStats.Read(path).Rgba);
            // Detached before the end of the pass disposes the UI system, so the engine is not
            // left holding a disposed one.
            engine.Ui = null;
        }
        int off = 0;
        for (int i = 0; i < shots[0].Length; i++) if (Math.Abs(shots[0][i] - shots[1][i]) > 3) off++;
        Assert.True(off == 0, $"{off} channels differ; see {dir}");
        // Two blank pictures would agree as well, so the first must also show some contrast.
        Assert.True(PngStats.Read(Path.Combine(dir, "0.png")).LumaStdDev > 10, "nothing drawn");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
