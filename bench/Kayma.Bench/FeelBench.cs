using System.Globalization;
using System.Numerics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Game.Scenes;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using static Kayma.Bench.FeelDrivers;

namespace Kayma.Bench;

/// <summary>
/// How each car feels on the keyboard, headless: on the harbour's open tarmac the slide held after a handbrake
/// entry and a donut from rest; 0-100 (dashboard) at each power setting on the harbour's long lane; and how far a
/// car with the handbrake on creeps in 5 s on slopes of a plain test slab.
/// </summary>
public static class FeelBench
{
    static readonly string[] Names = ["police", "old", "rally"];
    static readonly float[] Powers = [60f, 120f, 180f, 240f];
    static readonly float[] Slopes = [0f, 5f, 10f, 15f];

    public static void Run()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        for (int index = 0; index < Names.Length; index++)
        {
            Console.WriteLine($"{Names[index]} ({CarTemplates.Tuning[index].CarPower} HP, {CarTemplates.Tuning[index].Mass} kg)");
            Harbour(index);
            SlopeCreep(index);
        }
    }

    static void Harbour(int index)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-feel-" + Guid.NewGuid().ToString("N"));
        using var store = Kayma.Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        store.SetInt("seçilenaraç", index);
        using var session = GameSession.Create(new GameOptions { Headless = true, Seed = 1 }, store);
        var engine = session.Engine;
        VehicleControl Fresh()
        {
            store.SetFloat("yakıtkayıt", 10f);
            engine.Scenes.LoadNow("oyunsahnesi1");
            for (int i = 0; i < 30; i++) engine.RunFrame();
            return engine.Find("Main Camera")!.GetComponent<VehicleCamera>()!.carScript!;
        }
        void Frame() => engine.RunFrame();

        // West of the container rows: open tarmac, a run-up northwards, the slide turning toward the open side; from
        // 90 the slide's arc is wider than that, so it runs east along the long lane, turning north.
        foreach (var (entry, turn, at, yaw) in new[] { (60f, 1, new Vector3(-245f, 1f, -110f), 0f), (75f, 1, new Vector3(-245f, 1f, -110f), 0f), (90f, -1, new Vector3(-250f, 1f, -22f), 90f) })
        {
            var car = Fresh();
            Place(car, at, yaw);
            var d = HandbrakeDrift(car, Frame, entry, turn);
            Console.WriteLine($"  drift from {d.EntrySpeed:0}: slip 25-60° held {d.HoldSeconds:0.00} s (mean {d.MeanSlip:0}°, peak {d.MaxSlip:0}°)");
        }
        {
            // The same keys with the drift assist switched off in the settings.
            store.SetInt(Game.Progress.PlayerSettings.DriftAssistKey, 0);
            var car = Fresh();
            Place(car, new Vector3(-245f, 1f, -110f), 0f);
            var d = HandbrakeDrift(car, Frame, 75f, 1);
            Console.WriteLine($"  drift from {d.EntrySpeed:0}, assist off: slip 25-60° held {d.HoldSeconds:0.00} s (mean {d.MeanSlip:0}°, peak {d.MaxSlip:0}°)");
            store.DeleteKey(Game.Progress.PlayerSettings.DriftAssistKey);
        }
        {
            var car = Fresh();
            Place(car, new Vector3(-170f, 1f, -55f), 0f);
            var d = Donut(car, Frame);
            Console.WriteLine($"  donut: speed {d.MinSpeed:0.0} min, {d.MeanSpeed:0.0} mean; rotation {d.MeanYawRate:0} °/s, spread ±{d.YawSpread * 100f:0} %");
        }
        var times = new List<string>();
        foreach (var power in Powers)
        {
            var car = Fresh();
            car.carSetting.carPower = power;
            Place(car, new Vector3(-250f, 1f, 20f), 90f);
            for (int i = 0; i < 30; i++) Frame();
            times.Add($"{power:0} HP {ZeroTo100(car, Frame):0.00} s");
        }
        {
            var car = Fresh();
            Place(car, new Vector3(-250f, 1f, 20f), 90f);
            for (int i = 0; i < 30; i++) Frame();
            times.Add($"own {car.carSetting.carPower:0} HP {ZeroTo100(car, Frame):0.00} s");
        }
        Console.WriteLine("  0-100: " + string.Join(", ", times));
    }

    static void SlopeCreep(int index)
    {
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Seed = 7 });
        engine.Physics = new PhysicsWorld(engine);
        CarTemplates.Register(engine);
        engine.Scenes.Register("eğimler", ctx => { });
        engine.Scenes.LoadNow("eğimler");
        var creep = new List<string>();
        foreach (var deg in Slopes)
        {
            var slab = Slope(engine, new Vector3(0f, 0f, 0f), deg);
            var car = engine.Instantiate(CarTemplates.SinglePlayer[index], Vector3.UnitY * 3f, Quaternion.Identity)!.GetComponent<VehicleControl>()!;
            engine.RunFrame();
            float moved = Creep(car, slab, () => engine.RunFrame());
            creep.Add($"{deg:0}° {moved * 100f:0.00} cm");
            SceneObject.Destroy(car.SceneObject);
            SceneObject.Destroy(slab);
            engine.RunFrame();
        }
        Console.WriteLine("  handbrake creep over 5 s: " + string.Join(", ", creep));
    }
}
