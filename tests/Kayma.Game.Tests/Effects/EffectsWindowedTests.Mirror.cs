using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Scenes.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;
using Kayma.Platform.Tests.Render;

namespace Kayma.Game.Tests.Effects;

/// <summary>
/// The showroom floor's mirror image is kept while nothing it shows changes, and drawn again as soon as anything
/// does: each frame's floor is compared with the floor of a frame whose mirror was drawn afresh.
/// </summary>
// In the class of the other windowed effects: one window at a time.
public partial class EffectsWindowedTests
{
    [WindowedFact]
    public void AStillShowroomKeepsItsMirrorImageAndEveryChangeItShowsDrawsItAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-mirrorkeep-" + Guid.NewGuid().ToString("N"));
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 3 });
        using var window = new GameWindow(vsync: false);
        using var renderer = new RaylibRenderer(window) { FrameReuse = false };
        engine.Renderer = renderer;
        engine.QualityLevel = 5;
        SceneObject car = null!;
        engine.Scenes.Register("showroom", ctx =>
        {
            var (_, spot) = ShowroomStage.Build(ctx.Engine);
            car = CarModels.Build(ctx.Engine, 2).Root;
            car.Transform.Position = spot.Position + new Vector3(0, 0.8f, 0);
        });
        engine.Scenes.LoadNow("showroom");
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        var cam = Camera.Main!;
        var paint = car.GetComponentsInChildren<MeshRenderer>().First().Material;
        var lamp = engine.FindComponents<Light>().First(l => l.Type == LightType.Point);

        long kept = renderer.KeptViewImages;
        engine.RunFrame(1f / 60f);
        Assert.Equal(kept + 1, renderer.KeptViewImages);
        SameAsDrawnAfresh("still");

        var changes = new (string What, Action Change)[]
        {
            ("the camera turned", () => { cam.Transform.Position += new Vector3(0.4f, 0f, 0f); cam.Transform.LookAt(car.Transform.Position); }),
            ("the car moved", () => car.Transform.Position += new Vector3(0f, 0f, 0.3f)),
            ("the car's paint", () => paint.Color = new Vector4(0.9f, 0.1f, 0.1f, 1f)),
            ("a lamp dimmed", () => lamp.Intensity *= 0.3f),
        };
        foreach (var (what, change) in changes)
        {
            change();
            kept = renderer.KeptViewImages;
            engine.RunFrame(1f / 60f);
            Assert.True(renderer.KeptViewImages == kept, $"{what}: the mirror kept its old image");
            SameAsDrawnAfresh(what);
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
            Assert.True(off == 0, $"{what}: {off} channels differ from a mirror drawn afresh; see {dir}");
        }
    }
}
