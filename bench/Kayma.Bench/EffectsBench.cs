/*
 * Times the skid marks, the dents and the planar reflection, each in a scene of its own. Without a
 * window, Run builds a bare headless engine for the skid marks and another for the dents; with
 * one, it opens a game session and compares frames with the reflection on and off. The headless
 * parts follow one order: warm up, wait for the JIT, warm up again, then measure, so that tiered
 * compilation does not show in the percentiles. Samples are in milliseconds and are printed as
 * microseconds where they are small.
 */
using static Kayma.Bench.FrameTimer;
using System.Diagnostics;
using System.Numerics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Game.Effects;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Bench;

/// <summary>
/// The effects' own costs. Headless: one frame of skid marks with a full ring (four wheels add a point, the mesh is
/// rewritten), and one dent on the densest car mesh. Windowed ("effects window"): the frame with the planar
/// reflection against the same frame without it, at each quality index, in the showroom and on the test ground's
/// wet patch. Percentiles over many runs; allocation per run.
/// </summary>
public static class EffectsBench
{
    public static void Run(bool window, int frames)
    {
        if (window) Reflection(frames);
        else
        {
            Skidmarks(frames);
            Dent(frames);
        }
    }

    static void Skidmarks(int frames)
    {
        using var engine = new Engine(new EngineOptions { Headless = true, Seed = 1 });
        engine.Scenes.Register("skid", ctx => SkidmarkObject.Build(ctx.Engine));
        engine.Scenes.LoadNow("skid");
        var marks = engine.FindComponents<Skidmarks>().Single();
        var last = new int[4];
        int step = 0;
        // One step of four wheels 1.6 apart, moving 0.3 forward with a slight sway, so every call
        // adds points at a new place and the marks change each frame.
        void Frame()
        {
            for (int w = 0; w < 4; w++)
            {
                var p = new Vector3(w * 1.6f + MathF.Sin(step * 0.01f), 0, step * 0.3f);
                // Each wheel passes the index of its previous mark, which links the new point to
                // it; -1 passes no previous mark. Step 0 also takes the -1 branch, so the zeros
                // that the array starts with are never used as mark indices.
                last[w] = marks.AddSkidMark(p, Vector3.UnitY, 0.8f, step % 200 == 0 ? -1 : last[w]);
            }
            step++;
            engine.RunFrame();
        }
        // With the 1,000 frames after the pause, 12,000 points are added before timing starts.
        // That has to reach maxMarks for the ring to be full, so raise the counts if the ring
        // grows.
        for (int i = 0; i < 2000; i++) Frame();
#pragma warning disable RS0030 // the background JIT finishes its tiers in wall time, before the measured frames
        Thread.Sleep(300);
#pragma warning restore RS0030
        for (int i = 0; i < 1000; i++) Frame();
        // The counter covers this thread and the whole Time call, engine frame included, so the
        // printed bytes are an upper bound for the marks themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = Time(frames, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var s = Stats(t);
        Console.WriteLine($"skid marks, full ring of {marks.maxMarks} ({marks.SegmentCount} segments drawn), 4 points and a rebuild per frame:");
        Console.WriteLine($"  p50 {s.p50 * 1000:0.0} µs   p99 {s.p99 * 1000:0.0} µs   {allocated / (double)frames:0.0} bytes per frame (whole headless frame)");
    }

    static void Dent(int frames)
    {
        using var engine = new Engine(new EngineOptions { Headless = true, Seed = 1 });
        CarTemplates.Register(engine);
        engine.Scenes.Register("car", ctx => CarTemplates.Build(ctx.Engine, 0));
        engine.Scenes.LoadNow("car");
        engine.RunFrame();
        var damage = engine.FindComponents<VehicleDamage>().Single();
        // The copies that dent (a panel shows its built shape until its first dent).
        var dented = damage.DentMeshes.Select(m => m!).ToArray();
        // The same index is used in DentMeshes and in Meshes below, so the two lists must stay in
        // the same order.
        int densestIndex = Array.IndexOf(dented, dented.MaxBy(m => m.VertexCount));
        var densest = (Mesh: dented[densestIndex], damage.Meshes[densestIndex].Transform, damage.Meshes[densestIndex].Name);
        int total = dented.Sum(m => m.VertexCount);
        var verts = densest.Mesh.Vertices;
        var rng = new Random(5);
        // Real copies are needed, since a dent changes the mesh's own vertices; these snapshots
        // are what every dent starts from.
        var originals = dented.Select(m => m.Vertices.ToArray()).ToArray();
        // Each dent lands on an undented car (the copy back is not timed): dents pile up in play, but rarely.
        double[] Dents(int n)
        {
            var times = new double[n];
            var clock = new Stopwatch();
            for (int i = 0; i < n; i++)
            {
                for (int m = 0; m < originals.Length; m++) originals[m].CopyTo(dented[m].Vertices, 0);
                // Picked after the restore, so the hit lies on a vertex of the undented shape,
                // turned into world space. The clock starts only after this.
                var at = densest.Transform.TransformPoint(verts[rng.Next(verts.Length)]);
                clock.Restart();
                damage.OnMeshForce(at, 0.5f);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            return times;
        }
        // Past the JIT's first tiers, as a car is by its first crash.
        Dents(1000);
#pragma warning disable RS0030 // the background JIT finishes its tiers in wall time, before the measured dents
        Thread.Sleep(300);
#pragma warning restore RS0030
        // These times are thrown away; the random sequence simply runs on, so the measured dents
        // hit the same sequence of points in every run.
        Dents(1000);
        var one = Dents(frames);
        var s = Stats(one);
        Console.WriteLine($"dent on every dented mesh of the police car ({damage.Meshes.Count} meshes, {total} vertices; densest '{densest.Name}' {densest.Mesh.VertexCount} vertices, {densest.Mesh.Triangles.Length / 3} triangles), normals and bounds recomputed:");
        Console.WriteLine($"  p50 {s.p50 * 1000:0.0} µs   p99 {s.p99 * 1000:0.0} µs");
        var watch = Stopwatch.StartNew();
        var refined = MeshRefiner.Refine(CarTemplates.Build(engine, 0).Transform.Children.First(c => c.Name == "body").SceneObject.GetComponent<MeshRenderer>()!.Mesh!, 0.14f);
        Console.WriteLine($"  refining the body at start: {watch.Elapsed.TotalMilliseconds:0.0} ms ({refined.VertexCount} vertices)");
    }

    static void Reflection(int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kayma-bench-" + Guid.NewGuid().ToString("N"));
        using var store = Platform.Store.Store.Open(dataDir);
        store.SetString("oyuncuismi", "bench");
        // Vsync is off so that frame times show the work done and not the display's refresh
        // interval.
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        foreach (var scene in new[] { GameSetup.MenuScene, Game.Scenes.TestGroundScene.Name + "2" })
        {
            engine.Scenes.LoadNow(scene);
            for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
            // Looked up again after every load, because the components belong to the scene that
            // was just loaded.
            var mirrors = engine.FindComponents<düzlemselyansıma>();
            // The position is the quality index that is printed, the value is the engine level
            // that is set: index 1 is level 2 and index 3 is level 5.
            int[] levels = [0, 2, 3, 5];
            for (int i = 0; i < levels.Length; i++)
            {
                engine.QualityLevel = levels[i];
                var with = Measure(engine, frames, mirrors, on: true);
                var without = Measure(engine, frames, mirrors, on: false);
                Console.WriteLine($"{scene}, quality index {i} (level {levels[i]}): with reflection p50 {with.p50:0.00} ms p99 {with.p99:0.00} ms, " +
                    $"without p50 {without.p50:0.00} ms p99 {without.p99:0.00} ms, ratio p50 {with.p50 / without.p50:0.00}x p99 {with.p99 / without.p99:0.00}x; " +
                    $"fragments written a frame {with.Fragments / 1e6:0.000} M with it, {without.Fragments / 1e6:0.000} M without; load {Load()}");
            }
        }
        // The figures are already printed by now, so a folder that cannot be deleted is left
        // behind without failing the bench.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static (double p50, double p99, long Fragments) Measure(Engine engine, int frames, List<düzlemselyansıma> mirrors, bool on)
    {
        foreach (var m in mirrors)
        {
            m.Enabled = on;
            // Disabling the component is not enough: the ground material would still hold the last
            // reflection texture. Nothing here puts it back, so the next "on" case leaves that to
            // the enabled component.
            if (!on) m.zeminmateryali?.Textures.Remove(düzlemselyansıma.TextureProperty);
        }
        // Thirty untimed frames let the switch and a new quality level settle before the samples
        // start.
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        var (p50, p99) = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
        // Fragments are counted over one extra frame after the timing, so the cost of counting
        // stays out of the percentiles.
        return (p50, p99, FragmentCounter.Count(() => engine.RunFrame(1f / 60f)));
    }


}
