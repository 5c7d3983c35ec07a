using static Kayma.Bench.FrameTimer;
using System.Diagnostics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Platform.Render.Raylib;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Kayma.Bench;

/// <summary>
/// The driving maps in a window, vsync off, while a scripted driver drifts: p50 and p99 frame time at quality
/// indices 0 and 3 as a ratio to an empty frame and to a bare frame of the same draws (default shader, same render
/// scale and window copy), draw calls, managed bytes per frame, resident memory; then the
/// headless simulation speed of each map.
/// </summary>
public static class MapFrameHarness
{
    internal static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    public static void Run(int frames, string? shots, bool windowed = true, bool headless = true, string? only = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kayma-mapbench-" + Guid.NewGuid().ToString("N"));
        if (windowed)
        using (var store = Seeded(dataDir))
        using (var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store))
        {
            var engine = session.Engine;
            var renderer = (RaylibRenderer)engine.Renderer;
            renderer.RecordDraws = true;
            var empty = Stats(Time(frames, EmptyFrame));
            Console.WriteLine($"empty frame  p50 {empty.p50:0.000} ms  p99 {empty.p99:0.000} ms  ({frames} frames per series); load {Load()}");
            foreach (var map in only is null ? Maps : [only])
                foreach (var index in new[] { 0, 3 })
                {
                    Driving(session, store, map, index, frames, empty);
                    if (shots is not null) renderer.Screenshot(Path.Combine(shots, $"{map}-q{index}.png"));
                }
        }
        if (headless) Headless(dataDir + "-h", 3, only);
    }

    /// <summary>
    /// One map at one quality index while the driver drifts: game, bare and empty frames interleaved over
    /// <see cref="Rounds"/> rounds, printed as ratios to the empty frame (<paramref name="empty"/> from the run's start, and
    /// the interleaved one) and to the bare frame. The game frame's p50 over its bare one's.
    /// </summary>
    /// <summary>A map opened at once with a full tank at the given quality index, as every map bench starts.</summary>
    internal static void Open(Platform.Engine.Engine engine, Platform.Store.Store store, string map, int index)
    {
        store.SetFloat("yakıtkayıt", 10f);
        store.SetInt("kaliteayarıkaydet", index);
        engine.Scenes.LoadNow(map);
    }

    internal static double Driving(GameSession session, Platform.Store.Store store, string map, int index, int frames, (double p50, double p99) empty)
    {
        var engine = session.Engine;
        var renderer = (RaylibRenderer)engine.Renderer;
        Open(engine, store, map, index);
        laps.Remove(engine);
        int frame = 0;
        for (int i = 0; i < 150; i++) { Drive(engine, frame++); engine.RunFrame(1f / 60f); session.AfterFrame(); }
        // Bytes are summed inside the frame, so the timer's own arrays do not count; the phase clock
        // tells which part of the frame they come from, and the driver and the window's poll are apart.
        long bytes = 0, driving = 0, polling = 0;
        int maxDraws = 0;
        var clock = engine.Clock = new Platform.Engine.FrameClock();
        // Game, bare and empty frames in turn, a fifth of the frames each round, so the load of the
        // machine falls alike on all three; the bare frame replays the game frame just drawn.
        var game = new List<double>(frames);
        var bare = new List<double>(frames);
        var still = new List<double>(frames);
        int bareDraws = 0;
        int bakes = renderer.ShadowBakes;
        for (int round = 0; round < Rounds; round++)
        {
            game.AddRange(Time(frames / Rounds, () =>
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Drive(engine, frame++);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                engine.RunFrame(1f / 60f);
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                session.AfterFrame();
                long a3 = GC.GetAllocatedBytesForCurrentThread();
                bytes += a3 - a0;
                driving += a1 - a0;
                polling += a3 - a2;
                maxDraws = Math.Max(maxDraws, renderer.DrawCalls);
            }));
            bareDraws = renderer.RecordedDraws;
            bare.AddRange(Time(frames / Rounds, renderer.DrawBareReference));
            still.AddRange(Time(frames / Rounds, EmptyFrame));
        }
        engine.Clock = null;
        int measured = game.Count;
        var s = Stats([.. game]);
        var b = Stats([.. bare]);
        var e = Stats([.. still]);
        Console.WriteLine($"{map} q{index}  p50 {s.p50:0.000} ms ({s.p50 / empty.p50:0.00}x)  p99 {s.p99:0.000} ms ({s.p99 / empty.p99:0.00}x)  " +
            $"draws {renderer.DrawCalls} (max {maxDraws}), {renderer.DrawnVertices} vertices {renderer.DrawnTriangles} triangles  {bytes / (double)measured:0.0} B/frame  RSS {Environment.WorkingSet / 1048576.0:0} MiB" +
            $"  still shadow casters drawn {renderer.ShadowBakes - bakes} times");
        Console.WriteLine($"  against the bare frame ({bareDraws} draws, default shader, same scale and copy; p50 {b.p50:0.000} ms p99 {b.p99:0.000} ms): " +
            $"p50 {s.p50 / b.p50:0.00}x  p99 {s.p99 / b.p99:0.00}x;  interleaved empty frame p50 {e.p50:0.000} ms ({s.p50 / e.p50:0.00}x)  p99 {e.p99:0.000} ms ({s.p99 / e.p99:0.00}x); load {Load()}");
        Console.WriteLine("  bytes per frame by phase: " + string.Join(", ", Enum.GetValues<Platform.Engine.FramePhase>()
            .Where(p => clock.Bytes[(int)p] > 0).Select(p => $"{p} {clock.BytesPerFrame(p):0.0}").DefaultIfEmpty("none")) +
            $"; driver {driving / (double)measured:0.0}, window poll {polling / (double)measured:0.0}");
        return s.p50 / b.p50;
    }

    /// <summary>
    /// Each map headless for 60 s of game time, <paramref name="passes"/> times after the warm-up: speed as a
    /// multiple of real time (median and range), managed bytes per frame and the slowest frame. The driver's own
    /// look-ups are outside the timed part, so the figure is the game's frame alone. The runtime promotes hot code
    /// to optimised code on a wall-clock delay, and a pass lasts well under a second, so warm-up passes go on until
    /// a few seconds have passed; the first, cold pass is printed too.
    /// </summary>
    public static void Headless(string dataDir, int passes, string? only = null)
    {
        var maps = only is null ? Maps : [only];
        using var store = Seeded(dataDir);
        using var session = GameSession.Create(new GameOptions { Headless = true, Seed = 1 }, store);
        var speeds = maps.ToDictionary(m => m, _ => new List<double>());
        var bytes = maps.ToDictionary(m => m, _ => new List<double>());
        var warmUp = Stopwatch.StartNew();
        int warmUpPasses = 0;
        for (int pass = 0; pass <= passes; pass++)
            foreach (var map in maps)
            {
                var engine = session.Engine;
                engine.Scenes.LoadNow(map);
                laps.Remove(engine);
                int frame = 0;
                long ticks = 0;
                long allocated = 0;
                var worst = TimeSpan.Zero;
                float path = 0f;
                Vector3? last = null;
                for (int i = 0; i < 3600; i++)
                {
                    Drive(engine, frame++);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    engine.RunFrame();
                    long t1 = Stopwatch.GetTimestamp();
                    // The first seconds build the lap's skid mark pools and warm caches: steady frames are what count.
                    if (i >= 600) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    ticks += t1 - t0;
                    var took = Stopwatch.GetElapsedTime(t0, t1);
                    if (took > worst) worst = took;
                    var at = driver?.target?.Position;
                    if (at is { } p && last is { } q) path += Vector3.Distance(p, q);
                    last = at;
                }
                if (pass == 0)
                {
                    if (warmUpPasses == 0)
                        Console.WriteLine($"{map} headless cold (first) pass: {60 / (ticks / (double)Stopwatch.Frequency):0}x real time, {allocated / 3000.0:0.0} B/frame");
                    // Warm-up goes on (all maps again) until the runtime had time to optimise what runs hot.
                    if (map == maps[^1] && (++warmUpPasses < 2 || warmUp.Elapsed.TotalSeconds < 5)) pass = -1;
                    continue;
                }
                double seconds = ticks / (double)Stopwatch.Frequency;
                speeds[map].Add(60 / seconds);
                bytes[map].Add(allocated / 3000.0);
                Console.WriteLine($"{map} headless pass {pass}: 60 s of game time in {seconds:0.00} s ({60 / seconds:0}x real time), " +
                    $"{allocated / 3000.0:0.0} B/frame, slowest frame {worst.TotalMilliseconds:0.0} ms, {path:0} m driven");
            }
        foreach (var map in maps)
        {
            var s = speeds[map].Order().ToArray();
            Console.WriteLine($"{map} headless median {s[s.Length / 2]:0}x real time (min {s[0]:0}x, max {s[^1]:0}x, {s.Length} passes), " +
                $"median {bytes[map].Order().ElementAt(s.Length / 2):0.0} B/frame, load {Load()}");
        }
    }

    /// <summary>
    /// Minutes of drifting on one map, printing resident memory and the managed heap each minute: minutes of game
    /// time headless, of the wall clock in a window.
    /// </summary>
    public static void Soak(string map, int minutes, bool windowed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-soak-" + Guid.NewGuid().ToString("N"));
        using var store = Seeded(dir);
        using var session = GameSession.Create(new GameOptions { Headless = !windowed, Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        engine.Scenes.LoadNow(map);
        int frame = 0;
        var wall = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int minuteStart = 0;
        for (int m = 0; m <= minutes; m++)
        {
            // Headless, a minute is 3600 frames of game time; in a window it is a minute of the wall clock, each
            // frame stepped by the time it really took, as the game runs.
            if (m > 0 && !windowed)
                for (int i = 0; i < 3600; i++)
                {
                    store.SetFloat("yakıtkayıt", 10f);
                    Drive(engine, frame++);
                    engine.RunFrame(1f / 60f);
                    session.AfterFrame();
                }
            long last = Stopwatch.GetTimestamp();
            while (m > 0 && windowed && wall.Elapsed.TotalMinutes < m)
            {
                store.SetFloat("yakıtkayıt", 10f);
                Drive(engine, frame++);
                long now = Stopwatch.GetTimestamp();
                engine.RunFrame((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
                last = now;
                session.AfterFrame();
            }
            // The heap both as it stands (garbage included) and live after a full collection, so growth that is only
            // uncollected garbage is told apart from objects that stay.
            long heap = GC.GetTotalMemory(false);
            long nowAllocated = GC.GetAllocatedBytesForCurrentThread();
            double perFrame = (nowAllocated - allocated) / (double)Math.Max(1, frame - minuteStart);
            long live = GC.GetTotalMemory(true);
            Console.WriteLine($"{map} minute {m} ({wall.Elapsed.TotalMinutes:0.0} min wall): RSS {Environment.WorkingSet / 1048576.0:0.0} MiB, " +
                $"managed heap {heap / 1048576.0:0.00} MiB, live {live / 1048576.0:0.00} MiB, {perFrame:0.0} B/frame allocated, objects {engine.Objects.Count}, gen0 GCs {GC.CollectionCount(0)}, " +
                $"{frame} frames, {engine.Time.Elapsed / 60f:0.0} min game time");
            // After the line: its own formatting is not the next minute's.
            allocated = GC.GetAllocatedBytesForCurrentThread();
            minuteStart = frame;
        }
    }

    const int Rounds = 5;

    internal static Platform.Store.Store Seeded(string dir)
    {
        var store = Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        store.SetFloat("yakıtkayıt", 10f);
        store.SetInt("seçilenaraç", 0);
        return store;
    }

    /// <summary>
    /// Follows the map's lap at full throttle and flicks the handbrake into the sharper turns, so the car
    /// slides with smoke; past the lap's end (or stuck) it is put back on the respawn point.
    /// </summary>
    public static void Drive(Platform.Engine.Engine engine, int frame)
    {
        if (driver is null || !driver.IsAlive || driver.SceneObject.Engine != engine)
            driver = engine.Find("Main Camera")?.GetComponent<VehicleCamera>();
        var cam = driver;
        if (cam?.carScript is not { } car || cam.target is not { } t) return;
        var lap = Game.Scenes.Maps.MapLaps.For(engine.Scenes.ActiveScene);
        if (lap.Count == 0) return;
        var flat = t.Position with { Y = 0 };
        var box = laps.GetValue(engine, _ => new StrongBox<(string, int, int)>(("", 0, 0)));
        var scene = engine.Scenes.ActiveScene;
        if (box.Value.Item1 != scene) box.Value = (scene, Nearest(lap, flat), 0);
        var (_, next, stuck) = box.Value;
        if (Vector3.Distance(flat, lap[next] with { Y = 0 }) < 14f) next++;
        stuck = car.speed < 5f ? stuck + 1 : 0;
        if (next >= lap.Count && scene == "oyunsahnesi2" || stuck > 180)
        {
            var home = engine.Find("yenidendoğmakonumu")!.Transform;
            t.Position = home.Position;
            t.Rotation = home.Rotation;
            next = Nearest(lap, home.Position with { Y = 0 }) + 1;
            stuck = 0;
        }
        next %= lap.Count;
        box.Value = (scene, next, stuck);

        var to = lap[next] - t.Position;
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float error = Platform.Engine.MathUtil.DeltaAngle(t.EulerAngles.Y, want);
        cam.CarSteer(Math.Clamp(error / 20f, -1f, 1f));
        cam.CarAccelForward(car.speed < 110f || MathF.Abs(error) < 20f ? 1f : 0.4f);
        cam.CarHandBrake(MathF.Abs(error) > 40f && car.speed > 60f);
    }

    static VehicleCamera? driver;

    /// <summary>Starts the driver afresh on a newly loaded map.</summary>
    public static void ResetDriver(Platform.Engine.Engine engine) { laps.Remove(engine); driver = null; }

    // The driver's place on the lap (its scene, next waypoint, frames spent stuck) per engine, mutated in place.
    static readonly ConditionalWeakTable<Platform.Engine.Engine, StrongBox<(string Scene, int Next, int Stuck)>> laps = new();

    static int Nearest(IReadOnlyList<Vector3> lap, Vector3 at)
    {
        int best = 0;
        for (int i = 1; i < lap.Count; i++)
            if (Vector3.Distance(lap[i] with { Y = 0 }, at) < Vector3.Distance(lap[best] with { Y = 0 }, at)) best = i;
        return best;
    }


}
