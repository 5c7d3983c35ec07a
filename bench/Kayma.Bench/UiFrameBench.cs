using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Bench;

/// <summary>
/// The UI's share of a headless frame: layout, animations, hit testing and focus for a menu of a dozen
/// controls over a room list of 200 rows, with the pointer moving over the list (target: under 0.1 ms and no garbage to speak of per frame).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    Engine engine = null!;
    UiSystem ui = null!;
    ScriptedInput input = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true, Seed = 1 });
        input = new ScriptedInput();
        ui = new UiSystem(engine);
        engine.Input = input;
        engine.Ui = ui;
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var panel = UiFactory.Panel(canvas.Transform, "menü");
        panel.Rect.Place(new Vector2(0, 0.5f), new Vector2(560, 800), new Vector2(60, 0));
        for (int i = 0; i < 10; i++)
            UiFactory.Button(panel.Transform, $"b{i}", $"Düğme {i}").Rect.Place(new Vector2(0.5f, 1), new Vector2(460, 60), new Vector2(0, -20 - i * 70));
        UiFactory.Dropdown(panel.Transform, "kalite", "Düşük", "Orta", "Yüksek", "Çok yüksek");
        UiFactory.InputField(panel.Transform, "isim", "İsim");
        var list = UiFactory.ScrollView(canvas.Transform, "odalar");
        list.Rect.Place(new Vector2(1, 0.5f), new Vector2(900, 800), new Vector2(-60, 0));
        for (int i = 0; i < 200; i++)
        {
            var row = UiFactory.Button(list.Content!.Transform, $"oda {i}", $"Oda {i} (3/8)");
            row.Rect.Size = new Vector2(0, 80);
        }
        var anim = panel.SceneObject.AddComponent(new UiAnimation());
        anim.Add(new UiClip("nabız") { Loop = true }.Scale(0, 1f).Scale(0.5f, 1.02f).Scale(1, 1f));
        anim.Play("nabız");
        engine.RunFrame();
    }

    [Benchmark]
    public void UiEvents()
    {
        frame++;
        input.PointerMove(new Vector2(900 + frame % 300, 200 + frame % 400));
        input.Poll(1f / 60f);
        ui.ProcessEvents();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
