using System.Diagnostics;
using Kayma.Game.Driving;
using Kayma.Game.Replay;
using Kayma.Platform.Engine;

namespace Kayma.Bench;

/// <summary>
/// "replay": what recording costs a physics step (goal: at most 2 µs and 0 B), how big a minute of driving is on
/// disk (goal: at most 50 KB), and how fast a replay verifies (goal: at least 200× real time), on each map.
/// </summary>
public static class ReplayBench
{
    const int Rounds = 5;

    public static void Run(float minutes)
    {
        foreach (var map in new[] { "oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3" })
        {
            var replay = Drive(map, minutes, out var recorder, out var cam);
            if (map == "oyunsahnesi1") StepCost(recorder, cam.carScript!);
            using var file = new MemoryStream();
            ReplayFile.Write(file, replay, null);
            Console.WriteLine($"{map}: {replay.Seconds:0} s recorded, {file.Length} bytes, {file.Length / 1024.0 / (replay.Seconds / 60.0):0.00} KB per minute");
            Verify(map, replay);
        }
        // A gamepad's stick and trigger move a little nearly every frame: the steps' bytes that compression keeps.
        var pad = Drive("oyunsahnesi1", minutes, out _, out _, pad: true);
        using var padFile = new MemoryStream();
        ReplayFile.Write(padFile, pad, null);
        Console.WriteLine($"oyunsahnesi1, gamepad: {pad.Seconds:0} s recorded, {padFile.Length} bytes, {padFile.Length / 1024.0 / (pad.Seconds / 60.0):0.00} KB per minute");
    }

    /// <summary>A drive with keys pressed the way a player does: held for a second or two, flicked, the handbrake in turns.</summary>
    static Replay Drive(string map, float minutes, out ReplayRecorder recorder, out VehicleCamera cam, bool pad = false)
    {
        var session = Session(out var store);
        var engine = session.Engine;
        engine.Scenes.LoadNow(map);
        cam = engine.Find("Main Camera")!.GetComponent<VehicleCamera>()!;
        var rng = new Random(5);
        float hold = 0f, steer = 0f, gas = 1f;
        bool brake = false;
        for (int f = 0; f < minutes * 3600; f++)
        {
            if ((hold -= 1f / 60f) <= 0f)
            {
                hold = 0.3f + 1.7f * (float)rng.NextDouble();
                steer = rng.Next(3) - 1;
                gas = rng.NextDouble() < 0.85 ? 1f : 0f;
                brake = rng.NextDouble() < 0.15;
            }
            float t = f / 60f;
            // A stick's reading: a smooth sweep with a tremor, in the 1/256 steps the pad reports.
            float stick = MathF.Round((MathF.Sin(t * 1.3f) * 0.8f + (float)rng.NextDouble() * 0.03f) * 256f) / 256f;
            cam.CarAccelForward(pad ? MathF.Round((0.7f + 0.3f * MathF.Sin(t * 0.7f)) * 256f) / 256f : gas);
            cam.CarSteer(pad ? stick : steer);
            if (pad && cam.carScript is { } c) c.analogInput = true;
            cam.CarHandBrake(brake);
            engine.RunFrame();
        }
        recorder = engine.FindComponents<ReplayRecorder>()[0];
        var replay = recorder.Snapshot();
        keep.Add((session, store));
        return replay;
    }

    static readonly List<(Kayma.GameSession, Kayma.Platform.Store.Store)> keep = [];

    static Kayma.GameSession Session(out Kayma.Platform.Store.Store store)
    {
        store = Kayma.Platform.Store.Store.InMemory();
        store.SetInt("seçilenaraç", 2);
        store.SetFloat("yakıtkayıt", 1000f);
        return Kayma.GameSession.Create(new Kayma.GameOptions { Headless = true, Seed = 1 }, store);
    }

    /// <summary>The recorder's two calls of a step: keys that change every second, and a gamepad whose values change every step.</summary>
    static void StepCost(ReplayRecorder recorder, VehicleControl car)
    {
        foreach (var (what, every) in new[] { ("keys", 50), ("gamepad", 1) })
        {
            int i = 0;
            void Steps(int n)
            {
                for (int k = 0; k < n; k++, i++)
                {
                    int change = i / every;
                    car.steerAmount = (change % 3) - 1;
                    car.accelFwd = (change & 4) == 0 ? 1f : 0.5f;
                    if (every == 1) car.steerAmount *= (i % 97) / 97f;
                    recorder.BeforeFixedStep();
                    recorder.AfterFixedStep();
                }
            }
            Steps(20_000);   // warm-up
            var per = new double[Rounds];
            long bytes = 0;
            const int n = 100_000;
            for (int r = 0; r < Rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                Steps(n);
                per[r] = watch.Elapsed.TotalNanoseconds / n;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(per);
            Console.WriteLine($"recording, {what}: median {per[Rounds / 2]:0} ns, worst round {per[^1]:0} ns per step; {bytes / (double)(n * Rounds):0.000} B per step allocated (the log's new blocks: the bytes it keeps)");
        }
    }

    static void Verify(string map, Replay replay)
    {
        var best = double.MaxValue;
        string message = "";
        for (int r = 0; r < 3; r++)
        {
            var session = Session(out var store);
            var watch = Stopwatch.StartNew();
            (_, message) = ReplayVerify.Run(session.Engine, replay);
            best = Math.Min(best, watch.Elapsed.TotalSeconds);
            session.Dispose();
            store.Dispose();
        }
        Console.WriteLine($"{map}: verified in {best:0.00} s, {replay.Seconds / best:0}× real time ({message})");
    }
}
