using System.Diagnostics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Platform.Render.Raylib;
using Raylib_cs;

namespace Kayma.Bench;

/// <summary>
/// The driving maps in a window, vsync off, while a scripted driver drifts: p50 and p99 frame time at quality
/// indices 0 and 3 as a ratio to an empty frame, draw calls, managed bytes per frame, resident memory; then the
/// headless simulation speed of each map.
/// </summary>
public static class MapFrameHarness
{
    static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    public static void Run(int frames, string? shots)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kayma-mapbench-" + Guid.NewGuid().ToString("N"));
        using (var store = Seeded(dataDir))
        using (var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store, out var error))
        {
            if (error is not null) throw new InvalidOperationException(error);
            var engine = session.Engine;
            var renderer = (RaylibRenderer)engine.Renderer;
            var empty = Stats(Time(frames, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing(); }));
            Console.WriteLine($"empty frame  p50 {empty.p50:0.000} ms  p99 {empty.p99:0.000} ms  ({frames} frames per series)");
            foreach (var map in Maps)
                foreach (var index in new[] { 0, 3 })
                {
                    store.SetFloat("yakıtkayıt", 10f);
                    store.SetInt("kaliteayarıkaydet", index);
                    engine.Scenes.LoadNow(map);
                    int frame = 0;
                    for (int i = 0; i < 150; i++) { Drive(engine, frame++); engine.RunFrame(1f / 60f); session.AfterFrame(); }
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    int maxDraws = 0;
                    var s = Stats(Time(frames, () =>
                    {
                        Drive(engine, frame++);
                        engine.RunFrame(1f / 60f);
                        session.AfterFrame();
                        maxDraws = Math.Max(maxDraws, renderer.DrawCalls);
                    }));
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    Console.WriteLine($"{map} q{index}  p50 {s.p50:0.000} ms ({s.p50 / empty.p50:0.00}x)  p99 {s.p99:0.000} ms ({s.p99 / empty.p99:0.00}x)  " +
                        $"draws {renderer.DrawCalls} (max {maxDraws})  {bytes / (double)frames:0} B/frame  RSS {Environment.WorkingSet / 1048576.0:0} MiB");
                    if (shots is not null) renderer.Screenshot(Path.Combine(shots, $"{map}-q{index}.png"));
                }
        }
        using (var store = Seeded(dataDir + "-h"))
        using (var session = GameSession.Create(new GameOptions { Headless = true, Seed = 1 }, store, out _))
            foreach (var map in Maps)
            {
                var engine = session.Engine;
                engine.Scenes.LoadNow(map);
                int frame = 0;
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < 3600; i++) { Drive(engine, frame++); engine.RunFrame(); }
                Console.WriteLine($"{map} headless: 60 s of game time in {watch.Elapsed.TotalSeconds:0.00} s ({60 / watch.Elapsed.TotalSeconds:0}x real time)");
            }
    }

    /// <summary>Minutes of drifting on one map, printing resident memory and the managed heap each minute.</summary>
    public static void Soak(string map, int minutes, bool windowed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-soak-" + Guid.NewGuid().ToString("N"));
        using var store = Seeded(dir);
        using var session = GameSession.Create(new GameOptions { Headless = !windowed, Vsync = false, Seed = 1 }, store, out var error);
        if (error is not null) throw new InvalidOperationException(error);
        var engine = session.Engine;
        engine.Scenes.LoadNow(map);
        int frame = 0;
        for (int m = 0; m <= minutes; m++)
        {
            if (m > 0)
                for (int i = 0; i < 3600; i++)
                {
                    store.SetFloat("yakıtkayıt", 10f);
                    Drive(engine, frame++);
                    engine.RunFrame(1f / 60f);
                    session.AfterFrame();
                }
            Console.WriteLine($"{map} minute {m}: RSS {Environment.WorkingSet / 1048576.0:0.0} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB, objects {engine.Objects.Count}");
        }
    }

    static Platform.Store.Store Seeded(string dir)
    {
        var store = Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        store.SetFloat("yakıtkayıt", 10f);
        store.SetInt("seçilenaraç", 0);
        return store;
    }

    /// <summary>Full throttle with a handbrake flick and opposite lock every few seconds: a drift with smoke.</summary>
    public static void Drive(Platform.Engine.Engine engine, int frame)
    {
        var cam = engine.Find("Main Camera")?.GetComponent<VehicleCamera>();
        if (cam?.carScript is null) return;
        int t = frame % 300;
        cam.CarAccelForward(1f);
        cam.CarSteer(t < 120 ? 0f : t < 200 ? 1f : t < 240 ? -0.6f : 0f);
        cam.CarHandBrake(t is >= 120 and < 140);
        if (frame % 1800 == 1799) cam.RestCar();
    }

    static double[] Time(int frames, Action frame)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    static (double p50, double p99) Stats(double[] t)
    {
        var s = (double[])t.Clone();
        Array.Sort(s);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, s.Length * 99 / 100)]);
    }
}
