/*
 * Times windowed frames under different conditions and prints the costs. Run measures an empty
 * frame first, because later ratios divide by it, then goes through the menu and the showroom
 * while switching frame reuse, kept view images, the UI, the cameras and the quality level;
 * DrawnInFull does its interleaved part. Probe is a separate entry with its own session, which
 * leaves parts of one scene's frame out. The switches are state on the engine, the renderer and
 * RenderProbe, so a setting holds for the series after it until it is set back, and the order of
 * steps matters.
 */
using static Kayma.Bench.FrameTimer;
using System.Diagnostics;
using Kayma.Game;
using Raylib_cs;

namespace Kayma.Bench;

/// <summary>
/// Frame cost of the main menu against an empty window frame, in one process and one window, vsync off:
/// p50 and p99 over N frames each, the ratio, managed bytes allocated per menu frame, resident memory.
/// </summary>
public static class FrameTimeHarness
{
    /// <summary>
    /// Give at least 10 frames: DrawnInFull splits them over ten rounds by integer division, so 600
    /// gives 60 a round and 9 would give none. Pictures are saved into the shots folder; null saves
    /// none.
    /// </summary>
    public static void Run(int frames, string? shots = null)
    {
        // Converted to UTC because it is subtracted from DateTime.UtcNow below, and subtraction
        // ignores the kind of the two times. Counting from process start takes in runtime
        // start-up, opening the session and loading the scene.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var dataDir = Path.Combine(Path.GetTempPath(), "kayma-bench-" + Guid.NewGuid().ToString("N"));
        using var store = Platform.Store.Store.Open(dataDir);
        store.SetString("oyuncuismi", "bench");
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        engine.Scenes.LoadNow(GameSetup.MenuScene);
        engine.RunFrame(1f / 60f);
        var firstFrame = DateTime.UtcNow - started;

        // Empty frames: the window's own cost (clear and swap).
        var empty = Time(frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        });

        // These frames go untimed, so what the menu does only in its first frames stays out of
        // both the times and the byte count.
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        // The counter covers this thread only: work on other threads is not seen, while anything
        // Time itself allocates here is included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var menu = Time(frames, () => engine.RunFrame(1f / 60f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var renderer = engine.Renderer;
        var raylib = (Platform.Render.Raylib.RaylibRenderer)renderer;
        if (shots is not null) renderer.Screenshot(Path.Combine(shots, "menu.png"));

        // A still menu is shown from the kept picture; the same frames drawn in full show what drawing costs.
        long reusedBefore = raylib.ReusedFrames;
        var menuAgain = Time(frames, () => engine.RunFrame(1f / 60f));
        // ReusedFrames is a running total, so only its growth over this series counts: from 700 to
        // 1270 over 600 frames is 570 / 600, or 95 %.
        double reusedShare = (raylib.ReusedFrames - reusedBefore) / (double)frames;
        // Both stay off for the series without UI and without cameras, so those compare with full,
        // which is drawn the same way, and not with the menu series timed earlier. DrawnInFull
        // also leaves KeepViewImages off when it returns.
        raylib.FrameReuse = false;
        raylib.KeepViewImages = false;
        var full = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
        var drawn = DrawnInFull(engine, raylib, frames, e0: Stats(empty).p50);

        // Where the time goes: the same frame without the UI, then without the 3D cameras.
        var canvas = engine.FindPath("Canvas")!;
        canvas.SetActive(false);
        var noUi = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
        // The UI comes back before the cameras go off, so noCameras is the UI without 3D. It is
        // then hidden again with the cameras still off, which makes bare the frame with neither.
        canvas.SetActive(true);
        var cams = engine.FindComponents<Platform.Render.Camera>();
        foreach (var c in cams) c.Enabled = false;
        var noCameras = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
        canvas.SetActive(false);
        var bare = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
        canvas.SetActive(true);
        foreach (var c in cams) c.Enabled = true;

        var e = Stats(empty);
        var m = Stats(menu);
        Console.WriteLine($"frames per series: {frames}");
        Console.WriteLine($"empty frame   p50 {e.p50:0.000} ms   p99 {e.p99:0.000} ms");
        Console.WriteLine($"menu frame    p50 {m.p50:0.000} ms   p99 {m.p99:0.000} ms");
        Console.WriteLine($"  without UI  p50 {noUi.p50:0.000} ms   p99 {noUi.p99:0.000} ms");
        Console.WriteLine($"  without 3D  p50 {noCameras.p50:0.000} ms   p99 {noCameras.p99:0.000} ms");
        Console.WriteLine($"  neither     p50 {bare.p50:0.000} ms   p99 {bare.p99:0.000} ms");
        Console.WriteLine($"ratio menu/empty   p50 {m.p50 / e.p50:0.00}x   p99 {m.p99 / e.p99:0.00}x");
        var m2 = Stats(menuAgain);
        Console.WriteLine($"  again: p50 {m2.p50:0.000} ms ({m2.p50 / e.p50:0.00}x), {reusedShare:P0} of frames shown from the kept picture");
        Console.WriteLine($"menu drawn in full every frame   p50 {full.p50:0.000} ms ({full.p50 / e.p50:0.00}x)   p99 {full.p99:0.000} ms ({full.p99 / e.p99:0.00}x)");
        Console.WriteLine(drawn);
        Console.WriteLine($"managed bytes allocated per menu frame: {allocated / (double)frames:0.0}");
        // Which part of the frame allocates.
        var clock = new Platform.Engine.FrameClock();
        // A fresh clock starts its byte counts here, so they hold just the frames of the loop
        // below. It is taken off again afterwards, before anything else is timed.
        engine.Clock = clock;
        raylib.FrameReuse = true;
        // Holds the starting mark for now; after the loop it becomes the bytes allocated since
        // then minus those the clock put down to a phase.
        long outside = GC.GetAllocatedBytesForCurrentThread();
        var windows = new List<long>();
        // Six runs of half the frames make three times the frame count, hence the division by
        // frames * 3.0 below: 600 gives 6 x 300 = 1800. Separate runs show whether allocation is
        // steady or comes in bursts.
        for (int k = 0; k < 6; k++)
        {
            long w0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames / 2; i++) engine.RunFrame(1f / 60f);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - w0);
        }
        outside = GC.GetAllocatedBytesForCurrentThread() - outside - clock.Bytes.Sum();
        Console.WriteLine($"  bytes in each run of {frames / 2} frames: {string.Join(", ", windows)}");
        engine.Clock = null;
        raylib.FrameReuse = false;
        Console.WriteLine("  by phase (bytes per frame): " + string.Join(", ", Enum.GetValues<Platform.Engine.FramePhase>()
            .Where(p => clock.Bytes[(int)p] > 0).Select(p => $"{p} {clock.Bytes[(int)p] / (frames * 3.0):0.0}")) + $", outside the marks {outside / (frames * 3.0):0.0}");
        Console.WriteLine($"resident memory at the menu: {Environment.WorkingSet / (1024.0 * 1024.0):0.0} MiB");
        Console.WriteLine($"process start to the first menu frame: {firstFrame.TotalMilliseconds:0} ms");

        // The 3D stage alone at each level, to see what scales with pixels.
        canvas.SetActive(false);
        foreach (var level in new[] { 0, 2, 3, 5 })
        {
            engine.QualityLevel = level;
            // Untimed frames after each change of level keep the cost of the switch itself out of
            // the series.
            for (int w = 0; w < 30; w++) engine.RunFrame(1f / 60f);
            var s3 = Stats(Time(frames / 2, () => engine.RunFrame(1f / 60f)));
            Console.WriteLine($"  3D only, level {level}: p50 {s3.p50:0.000} ms   p99 {s3.p99:0.000} ms");
        }
        canvas.SetActive(true);

        // The showroom view at each quality index (engine levels 0, 2, 3, 5).
        engine.FindComponents<Game.Menu.menükontrol>().Single().arabalarbutonu();
        // The position in this array is the quality index used in the output and the picture's
        // name, the value is the engine level: index 2 runs at level 3 and is saved as
        // showroom-q2.png.
        int[] levels = [0, 2, 3, 5];
        for (int i = 0; i < levels.Length; i++)
        {
            engine.QualityLevel = levels[i];
            for (int w = 0; w < 60; w++) engine.RunFrame(1f / 60f);
            raylib.FrameReuse = true;
            var s = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
            // Reuse stays off through the fragment count and the screenshot too, so the fragments
            // and DrawCalls printed below belong to a frame that was really drawn.
            raylib.FrameReuse = false;
            var f = Stats(Time(frames, () => engine.RunFrame(1f / 60f)));
            long fragments = FragmentCounter.Count(() => engine.RunFrame(1f / 60f));
            if (shots is not null) renderer.Screenshot(Path.Combine(shots, $"showroom-q{i}.png"));
            Console.WriteLine($"showroom, quality index {i} (level {levels[i]})   p50 {s.p50:0.000} ms ({s.p50 / e.p50:0.00}x)   p99 {s.p99:0.000} ms ({s.p99 / e.p99:0.00}x)"
                + $"   drawn in full: p50 {f.p50:0.000} ms ({f.p50 / e.p50:0.00}x)   p99 {f.p99:0.000} ms ({f.p99 / e.p99:0.00}x), {fragments / 1e6:0.000} M fragments, {raylib.DrawCalls} draws; load {Load()}");
        }
        raylib.FrameReuse = true;
        raylib.KeepViewImages = true;
        // The store is still open here, as its using ends with the method. An IOException, for
        // instance from a file in use, leaves the folder behind without failing a finished run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The menu drawn every frame three ways, interleaved in rounds: still with the images of its views kept (the
    /// scaled scene and the floor's mirror, as a frame where only the UI changed), still with every view drawn,
    /// and with the camera orbiting (everything drawn again, as in a drag).
    /// </summary>
    static string DrawnInFull(Platform.Engine.Engine engine, Platform.Render.Raylib.RaylibRenderer raylib, int frames, double e0)
    {
        // Taking turns in rounds spreads a slow spell of the machine over the three series instead
        // of letting it fall on one.
        const int rounds = 10;
        var cam = Platform.Render.Camera.Main!.Transform;
        // Each orbit pose is worked out from this starting pose and the total angle, not from the
        // pose before, so rounding errors do not build up; it is also what the orbit's After puts
        // back.
        var (pos, rot) = (cam.Position, cam.Rotation);
        var pivot = Game.Scenes.Menu.ShowroomStage.SpotPosition;
        float angle = 0f;
        var series = new (string Name, Action Before, Action After)[]
        {
            ("still, its views' images kept", () => raylib.KeepViewImages = true, () => raylib.KeepViewImages = false),
            ("still, every view drawn", () => { }, () => { }),
            ("camera orbiting", () => raylib.KeepViewImages = true, () => { raylib.KeepViewImages = false; cam.SetPositionAndRotation(pos, rot); }),
        };
        var times = series.Select(_ => new List<double>()).ToArray();
        var cpu = series.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < series.Length; k++)
            {
                series[k].Before();
                // Tied to the orbit's place in the series array, so reordering the entries means
                // changing this index.
                bool orbit = k == 2;
                void Frame()
                {
                    if (orbit)
                    {
                        angle += 0.4f;
                        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle * MathF.PI / 180f);
                        // Turns the camera's offset from the pivot and its facing by the same
                        // angle, which keeps the pivot at the same place in view. At 90 degrees an
                        // offset of (0, 2, 5) becomes (5, 2, 0). A full circle takes 360 / 0.4 =
                        // 900 frames, carried on from round to round.
                        cam.SetPositionAndRotation(pivot + System.Numerics.Vector3.Transform(pos - pivot, turn), turn * rot);
                    }
                    engine.RunFrame(1f / 60f);
                }
                // One frame outside the timing takes the change of mode, so images kept from here
                // on can be drawn before the clock starts.
                Frame();
                double c0 = ProcessorMs();
                times[k].AddRange(Time(frames / rounds, Frame));
                cpu[k].Add((ProcessorMs() - c0) / (frames / rounds));
                series[k].After();
            }
        return string.Join("\n", series.Select((s, k) =>
        {
            // Frame times from the ten rounds are pooled before p50 and p99 are taken, while the
            // processor figure is the median of ten per-round averages.
            var st = Stats([.. times[k]]);
            return $"  drawn in full, {s.Name,-32} p50 {st.p50:0.000} ms ({st.p50 / e0:0.00}x)   p99 {st.p99:0.000} ms   processor {Median(cpu[k]):0.00} ms a frame; load {Load()}";
        }));
    }

    /// <summary>
    /// Where a frame's time goes: one scene ("menu", "showroom" without its UI, or a map while driving) at one
    /// engine level, timed with parts of the frame left out in turn (see FrameParts), 5 interleaved rounds each.
    /// </summary>
    public static void Probe(int level, string scene, int[] flags)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kayma-bench-" + Guid.NewGuid().ToString("N"));
        using var store = Platform.Store.Store.Open(dataDir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        store.SetFloat("yakıtkayıt", 10f);
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        // Every round draws: a still scene would otherwise be shown from the kept picture.
        ((Platform.Render.Raylib.RaylibRenderer)engine.Renderer).FrameReuse = false;
        ((Platform.Render.Raylib.RaylibRenderer)engine.Renderer).KeepViewImages = false;
        engine.Scenes.LoadNow(GameSetup.MenuScene);
        engine.RunFrame(1f / 60f);
        var e = Stats(Time(600, EmptyFrame));
        Console.WriteLine($"empty p50 {e.p50:0.000}");
        // Position in the scripted drive, used by map scenes alone. It runs on through warm-up and
        // rounds without going back, so each set of skipped parts is timed on different stretches
        // of the drive.
        int frame = 0;
        Action step;
        if (scene == "showroom")
        {
            engine.FindComponents<Game.Menu.menükontrol>().Single().arabalarbutonu();
            engine.FindPath("Canvas")!.SetActive(false);
            step = () => engine.RunFrame(1f / 60f);
        }
        else if (scene == "menu") step = () => engine.RunFrame(1f / 60f);
        else
        {
            engine.Scenes.LoadNow(scene);
            // The stored value is put back to 10 after each step, so a change made to it during
            // one step does not add up over a long probe.
            step = () => { MapFrameHarness.Drive(engine, frame++); engine.RunFrame(1f / 60f); session.AfterFrame(); store.SetFloat("yakıtkayıt", 10f); };
        }
        for (int w = 0; w < 10; w++) step();
        // After the scene's first frame: a map applies the stored quality when it starts.
        engine.QualityLevel = level;
        for (int w = 0; w < 150; w++) step();
        // Counted per renderer, so a mesh shared by two renderers counts twice. Triangles holds
        // three indices for each triangle: 36 entries are 12 triangles. The next line gives what
        // the renderer reports as drawn.
        var meshes = engine.FindComponents<Platform.Render.MeshRenderer>().Where(r => r.Mesh is not null && r.Visible).ToList();
        Console.WriteLine($"{meshes.Count} visible mesh renderers, {meshes.Sum(r => r.Mesh!.VertexCount)} vertices, {meshes.Sum(r => r.Mesh!.Triangles.Length / 3)} triangles; largest: " +
            string.Join(", ", meshes.OrderByDescending(r => r.Mesh!.VertexCount).Take(6).Select(r => $"{r.Mesh!.Name} {r.Mesh.VertexCount}")));
        if (engine.Renderer is Platform.Render.Raylib.RaylibRenderer rr) Console.WriteLine($"drawn: {rr.DrawCalls} calls, {rr.DrawnVertices} vertices, {rr.DrawnTriangles} triangles; {Platform.Render.RenderWorld.Of(engine).RendererCount} renderers registered");
        // The flags are the keys, so a value given twice makes ToDictionary throw.
        var res = flags.ToDictionary(f => f, _ => new List<double>());
        var allocs = flags.ToDictionary(f => f, _ => new List<double>());
        for (int round = 0; round < 5; round++)
        foreach (var f in flags)
        {
            Platform.Render.Raylib.RenderProbe.Skip = (Platform.Render.Raylib.FrameParts)f;
            // Lets the frame settle after the change of skipped parts, before bytes and time are
            // taken.
            for (int w = 0; w < 20; w++) step();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            res[f].Add(Stats(Time(150, step)).p50);
            allocs[f].Add((GC.GetAllocatedBytesForCurrentThread() - bytes) / 150.0);
        }
        // The UI by itself: its hash of what it would paint, and its painting over a cleared window.
        if (engine.Ui is { } ui)
        {
            // Clears what the last flag left out, so the UI is measured with nothing skipped.
            Platform.Render.Raylib.RenderProbe.Skip = 0;
            var sign = Stats(Time(300, () => ui.DrawSignature()));
            var paint = Stats(Time(300, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); ui.Draw(); Raylib.EndDrawing(); }));
            // The same window work without the UI: painted at 0.90 ms against 0.25 ms here puts
            // the UI's painting at about 0.65 ms.
            var bare = Stats(Time(300, EmptyFrame));
            Console.WriteLine($"UI: signature p50 {sign.p50:0.000} ms; painted over a cleared window p50 {paint.p50:0.000} ms against {bare.p50:0.000} ms without");
            if (ui is Platform.Ui.UiSystem layered)
            {
                int regions = 0, repainted = 0, composed = 0;
                // Regions and repainted pixels are summed and later divided by 60, while the
                // composed pixels keep the largest value of any frame.
                for (int i = 0; i < 60; i++) { step(); regions += layered.RepaintedRegions; repainted += layered.RepaintedPixels; composed = Math.Max(composed, layered.ComposedPixels); }
                Console.WriteLine($"UI layer over 60 frames: {regions / 60.0:0.0} regions and {repainted / 60.0:0} pixels painted again a frame, {composed} pixels laid over the frame");
            }
        }
        // The renderer alone, the scene standing still: what drawing allocates by itself.
        if (engine.Renderer is Platform.Render.Raylib.RaylibRenderer only)
        {
            // Calls the renderer directly, without RunFrame, so the scene does not advance between
            // frames; these ten come before the byte mark and are not counted.
            for (int i = 0; i < 10; i++) only.RenderFrame(engine);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) only.RenderFrame(engine);
            Console.WriteLine($"renderer alone: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0:0.0} B/frame");
        }
        // Element 2 is the middle of the five sorted round medians, so it depends on there being
        // five rounds: 4.1, 3.9, 9.0, 4.0 and 4.2 give 4.1, and the one slow round does not shift
        // it.
        foreach (var f in flags)
            Console.WriteLine($"{scene} level {level} without {(Platform.Render.Raylib.FrameParts)f,-28}: median p50 {res[f].Order().ElementAt(2):0.000} ms  ({string.Join(" ", res[f].Select(x => x.ToString("0.0")))}), B/frame per round {string.Join(" ", allocs[f].Select(x => x.ToString("0")))}");
    }
}
