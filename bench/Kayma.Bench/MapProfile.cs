/*
 * Profiles a driven map by running real game frames and reading counters around them. Run seeds a
 * throwaway store, creates one session, prints the baseline from BareWorld, then calls Pass
 * repeatedly on that same session. Each pass reloads the map, discards a warm-up, and gathers
 * frame times, allocated bytes and world timings before printing averages. Frame figures are
 * divided by frames, world figures by the frames in which physics advanced.
 */
using System.Diagnostics;
using System.Reflection;
using Kayma.Game;
using Kayma.Platform.Physics;

namespace Kayma.Bench;

/// <summary>
/// "profile MAP [seconds] [passes] [window]": where a frame of a driving map goes. Frame time, the world step's own phase
/// timings from Jitter2, the tree's size and the contacts, and the bytes each phase allocates, per pass of driving.
/// </summary>
public static class MapProfile
{
    public static void Run(string map, int seconds, int passes, bool windowed = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-profile-" + Guid.NewGuid().ToString("N"));
        using var store = Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        store.SetFloat("yakıtkayıt", 10f);
        using var session = GameSession.Create(new GameOptions { Headless = !windowed, Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        BareWorld();
        for (int pass = 0; pass < passes; pass++) Pass(session, map, seconds);
    }

    // A Jitter world of one falling box: what a step costs before any scene is in it.
    static void BareWorld()
    {
        var world = new Jitter2.World();
        var body = world.CreateRigidBody();
        body.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
        body.Position = new Jitter2.LinearMath.JVector(0, 10, 0);
        // With gravity off and no velocity given, the box stays at y = 10 and touches nothing, so
        // the figure is the step's fixed overhead.
        body.AffectedByGravity = false;
        var sum = new double[(int)Jitter2.World.Timings.Last];
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 20000; i++)
        {
            world.Step(0.02f, false);
            // The first 5000 steps are warm-up: the watch restarts on each of them, so it ends up
            // covering the remaining 15000, the divisor used below.
            if (i < 5000) { watch.Restart(); continue; }
            for (int k = 0; k < sum.Length; k++) sum[k] += world.DebugTimings[k];
        }
        Console.WriteLine($"a Jitter world with one box: {watch.Elapsed.TotalMilliseconds * 1000 / 15000:0.0} µs/step, narrow phase {sum[(int)Jitter2.World.Timings.NarrowPhase] * 1000 / 15000:0.0} µs/step, " +
            $"pair set of {world.DynamicTree.HashSetInfo.Item1} slots");
    }

    static void Pass(GameSession session, string map, int seconds)
    {
        var engine = session.Engine;
        engine.Scenes.LoadNow(map);
        MapFrameHarness.ResetDriver(engine);
        var physics = (PhysicsWorld)engine.Physics!;
        // The Jitter world is internal to the physics layer; its phase timings are public on the world itself.
        var world = (Jitter2.World)typeof(PhysicsWorld).GetProperty("World", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(physics)!;
        var phases = Enum.GetNames<Jitter2.World.Timings>();
        // Simulated time at 60 frames a second: 10 seconds give 600 frames. It must be at least 1,
        // since the percentiles index into the array.
        int frames = seconds * 60;
        var sums = new double[phases.Length];
        var frameTimes = new double[frames];
        long steps = 0, bytes = 0, pairs = 0, maxPairs = 0;
        long lastStep = physics.StepCount;
        var clock = engine.Clock = new Platform.Engine.FrameClock();
        for (int i = 0; i < frames + 300; i++)
        {
            MapFrameHarness.Drive(engine, i);
            // The counter covers this thread alone, and it is read outside the timed span so that
            // reading it does not add to the frame time.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Windowed frames count 1/60 s too, so both runs simulate the same drive.
            engine.RunFrame(1f / 60f);
            session.AfterFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // The first 300 frames (5 simulated seconds) are dropped; resetting the clock and step
            // count here keeps them out of the phase totals too.
            if (i < 300) { lastStep = physics.StepCount; clock.Reset(); continue; }
            frameTimes[i - 300] = ms;
            bytes += a1 - a0;
            // A frame can pass without a physics step, and the world would then still show the
            // previous step's timings; comparing the count avoids adding them twice.
            if (physics.StepCount != lastStep)
            {
                steps++;
                var info = world.DynamicTree.HashSetInfo;
                pairs += info.Item2;
                maxPairs = Math.Max(maxPairs, info.Item2);
                var t = world.DebugTimings;
                for (int k = 0; k < phases.Length && k < t.Length; k++) sums[k] += t[k];
                lastStep = physics.StepCount;
            }
        }
        // Sorted so that percentiles are plain indexes: of 600 frames, p50 is entry 300 and p99
        // entry 594.
        Array.Sort(frameTimes);
        Console.WriteLine($"{map}: {frames} frames, p50 {frameTimes[frames / 2] * 1000:0} µs, p99 {frameTimes[frames * 99 / 100] * 1000:0} µs, mean {frameTimes.Average() * 1000:0} µs, {bytes / (double)frames:0} B/frame");
        foreach (var phase in Enum.GetValues<Platform.Engine.FramePhase>())
            Console.WriteLine($"  {phase,-18} {clock.MicrosecondsPerFrame(phase),6:0.0} µs/frame {clock.BytesPerFrame(phase),8:0.0} B/frame");
        engine.Clock = null;
        Console.WriteLine($"  world: {world.RigidBodies.Count} bodies, {world.DynamicTree.Proxies.Count} proxies, {world.RawData.ActiveContacts.Length} active contacts, {world.RawData.ActiveRigidBodies.Length} active bodies, " +
            $"{pairs / (double)Math.Max(steps, 1):0.0} potential pairs per step (max {maxPairs}) in {world.DynamicTree.HashSetInfo.Item1} slots");
        // Stops before the final name, Last, which marks the end of the timings and has none of
        // its own.
        for (int k = 0; k < phases.Length - 1; k++)
            Console.WriteLine($"  {phases[k],-18} {sums[k] / Math.Max(steps, 1) * 1000:0.0} µs/step");
    }
}
