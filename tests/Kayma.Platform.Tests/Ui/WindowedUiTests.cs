/*
 * Opens a 1280 by 720 window, draws the sample menu through a small renderer that saves each frame
 * as a picture, and inspects the result. It checks the typed text, the number of colours, the
 * glyphs for Turkish letters and the opacity left in a render target. The renderer writes to the
 * same path on each frame, so pictures worth keeping are copied to other names before the next
 * frame replaces them.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;
using Raylib_cs;

namespace Kayma.Platform.Tests.Ui;

/// <summary>Draws a menu in a real window (under Xvfb) and saves what it drew; skipped without a display.</summary>
[Collection("Window")]
public class WindowedUiTests
{
    /// <summary>Clears, draws the UI, and grabs the picture before the buffers swap.</summary>
    sealed class ShotRenderer(string path) : IRenderer
    {
        public bool IsHeadless => false;
        public bool CloseRequested => false;
        /// <summary>
        /// Holds the result of the latest export only, since each frame overwrites it.
        /// </summary>
        public bool Saved;
        public void RenderFrame(Kayma.Platform.Engine.Engine engine)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(38, 52, 78, 255));
            Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Color(40, 60, 96, 255), new Color(12, 14, 22, 255));
            engine.Ui?.Draw();
            // Raylib queues draw calls in a batch; without this flush, shapes still waiting there
            // would be missing from the image read back next.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Saved = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }
        public void DrawLoadingScreen(string sceneName, float progress) { }
        public bool Screenshot(string p) => false;
    }

    [WindowedFact]
    public void A_canvas_with_turkish_text_draws_crisply_in_a_window()
    {
        // The process id keeps test runs going on at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"kayma-ui-{Environment.ProcessId}.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window is created, so the flag has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Kayma.Platform.Render.Raylib.GameWindow.InitWindow(1280, 720, "Kayma UI");
        try
        {
            using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 1 });
            var input = new ScriptedInput();
            using var ui = new UiSystem(engine);
            var shot = new ShotRenderer(path);
            engine.Input = input;
            engine.Ui = ui;
            engine.Renderer = shot;
            var (field, play, quality) = SampleMenu.Build(engine);
            input.PointerMove(new Vector2(0, 0));
            engine.RunFrame(1 / 60f);
            // Hover the first button, type into the field.
            input.PointerMove(ui.ScreenCenter(play.SceneObject)!.Value);
            field.BeginEdit();
            input.Type("Işıl Çağrı ğüşö");
            // The hover and the typed text are taken up in these frames, and the last of them
            // leaves the picture that is read below.
            for (int i = 0; i < 3; i++) engine.RunFrame(1 / 60f);

            Assert.True(shot.Saved);
            Assert.Equal("Işıl Çağrı ğüşö", field.Text);
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(1280, img.Width);
                var colours = new HashSet<uint>();
                // Every seventh pixel gives 183 columns by 103 rows. The background gradient runs
                // only downwards and so adds at most one colour per sampled row, 103 in all;
                // passing 200 takes pixels of the menu itself.
                for (int y = 0; y < img.Height; y += 7)
                    for (int x = 0; x < img.Width; x += 7)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // Red, green and blue are packed into one number, so equal colours
                        // collapse to one entry; alpha is left out.
                        colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    }
                Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");
            }
            finally { Raylib.UnloadImage(img); }

            // The Turkish letters are real glyphs in the atlas, not the fallback.
            var fonts = new FontAtlas();
            foreach (var ch in "ıİşŞçÇğĞüÜöÖ₺")
                Assert.True(fonts.HasGlyph(bold: true, 32, ch), $"no glyph for {ch}");
            File.Copy(path, Path.Combine(Path.GetTempPath(), "kayma-ui-latest.png"), overwrite: true);

            // Drawn into a render target over an opaque scene, soft shadows must not leave it translucent.
            var rt = Raylib.LoadRenderTexture(1280, 720);
            Raylib.BeginTextureMode(rt);
            // The target starts fully opaque, so a lower alpha found later can only come from
            // drawing the UI. Plain blending applied to alpha as well would do that: a half
            // transparent shadow gives 0.5 * 0.5 + 1 * 0.5 = 0.75.
            Raylib.ClearBackground(new Color(90, 90, 90, 255));
            ui.Draw();
            Raylib.EndTextureMode();
            var frame = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                int translucent = 0;
                // Every fifth pixel in both directions gives 256 by 144 samples, and not one may
                // be below 255.
                for (int y = 0; y < frame.Height; y += 5)
                    for (int x = 0; x < frame.Width; x += 5)
                        if (Raylib.GetImageColor(frame, x, y).A < 255) translucent++;
                Assert.Equal(0, translucent);
            }
            finally
            {
                Raylib.UnloadImage(frame);
                Raylib.UnloadRenderTexture(rt);
            }

            // The open list and the keyboard focus highlight, for whoever looks at the pictures.
            quality.Open();
            ui.Focus(play);
            engine.RunFrame(1 / 60f);
            Assert.True(shot.Saved);
            File.Copy(path, Path.Combine(Path.GetTempPath(), "kayma-ui-latest-open.png"), overwrite: true);
        }
        finally
        {
            // By now the UI and the engine, declared inside the try block, have been disposed
            // while the window was still open.
            Raylib.CloseWindow();
            // Deleting a file that does not exist is no error, so this also holds when no frame
            // was saved.
            File.Delete(path);
        }
    }
}
