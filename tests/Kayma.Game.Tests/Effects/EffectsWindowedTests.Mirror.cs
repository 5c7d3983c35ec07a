using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Scenes.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;
using Kayma.Platform.Tests.Render;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Effects;

/// <summary>
/// The showroom's images (the floor's mirror, and below full scale the scaled scene) are kept while nothing they
/// show changes, and drawn again as soon as anything does: each frame is compared with the same frame drawn afresh.
/// </summary>
// In the class of the other windowed effects: one window at a time.
public partial class EffectsWindowedTests
{
    [WindowedFact]
    public void AStillShowroomKeepsItsImagesAndEveryChangeTheyShowDrawsThemAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-keep-" + Guid.NewGuid().ToString("N"));
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 3 });
        using var window = new GameWindow(vsync: false);
        using var renderer = new RaylibRenderer(window) { FrameReuse = false };
        engine.Renderer = renderer;
        using var ui = new UiSystem(engine);
        engine.Ui = ui;
        SceneObject car = null!;
        engine.Scenes.Register("showroom", ctx =>
        {
            var (_, spot) = ShowroomStage.Build(ctx.Engine);
            car = CarModels.Build(ctx.Engine, 2).Root;
            car.Transform.Position = spot.Position + new Vector3(0, 0.8f, 0);
        });
        // Loaded below full scale: the mirror's first image comes a frame after the scene's first.
        engine.QualityLevel = 2;
        engine.Scenes.LoadNow("showroom");
        var label = UiFactory.Label(UiFactory.Canvas(engine, "Canvas").Transform, "label", "1.000", 40);
        var cam = Camera.Main!;
        var paint = car.GetComponentsInChildren<MeshRenderer>().First().Material;
        var lamp = engine.FindComponents<Light>().First(l => l.Type == LightType.Point);
        long Kept() => renderer.KeptViewImages + renderer.KeptSceneImages;

        var changes = new (string What, Action Change)[]
        {
            ("the camera turned", () => { cam.Transform.Position += new Vector3(0.4f, 0f, 0f); cam.Transform.LookAt(car.Transform.Position); }),
            ("the car moved", () => car.Transform.Position += new Vector3(0f, 0f, 0.3f)),
            ("the car's paint", () => paint.Color *= new Vector4(0.6f, 1f, 0.8f, 1f)),
            ("a lamp dimmed", () => lamp.Intensity *= 0.7f),
        };
        // Below full scale the scene is drawn into an image of its own; the highest level draws it straight into
        // the window (only the mirror can be kept).
        foreach (var level in new[] { 2, 5 })
        {
            engine.QualityLevel = level;
            for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
            long kept = Kept();
            engine.RunFrame(1f / 60f);
            Assert.Equal(kept + 1, Kept());
            SameAsDrawnAfresh($"{level} still");

            // Over a kept scene the UI is laid anew.
            label.Text = $"{level}.999";
            engine.RunFrame(1f / 60f);
            SameAsDrawnAfresh($"{level} a label's new text");

            foreach (var (what, change) in changes)
            {
                change();
                kept = Kept();
                engine.RunFrame(1f / 60f);
                Assert.True(Kept() == kept, $"level {level}, {what}: an old image was shown");
                SameAsDrawnAfresh($"{level} {what}");
            }
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }

        void SameAsDrawnAfresh(string what)
        {
            var keptShot = Path.Combine(dir, $"{what}-kept.png");
            var freshShot = Path.Combine(dir, $"{what}-fresh.png");
            Assert.True(renderer.Screenshot(keptShot));
            renderer.KeepViewImages = false;
            Assert.True(renderer.Screenshot(freshShot));
            renderer.KeepViewImages = true;
            var a = PngStats.Read(keptShot).Rgba;
            var b = PngStats.Read(freshShot).Rgba;
            int off = 0;
            for (int i = 0; i < a.Length; i++) if (Math.Abs(a[i] - b[i]) > 2) off++;
            Assert.True(off == 0, $"{what}: {off} channels differ from the frame drawn afresh; see {dir}");
        }
    }
}
