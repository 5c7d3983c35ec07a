using System.Diagnostics;
using BenchmarkDotNet.Running;
using Kayma.Game.Assets;

// "sounds DIR": export the game's sounds as WAV files and print how long a cold build took.
if (args.Length == 2 && args[0] == "sounds")
{
    var watch = Stopwatch.StartNew();
    var sounds = new GameSounds();
    Console.WriteLine($"built {sounds.All.Count} clips in {watch.Elapsed.TotalMilliseconds:0} ms (cold, incl. JIT)");
    sounds.ExportAll(args[1]);
    return;
}
// "frames [N] [screenshot dir]": an empty window frame against a frame of the main menu, in one process and one window.
if (args.Length >= 1 && args[0] == "frames")
{
    Kayma.Bench.FrameTimeHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 600, args.Length > 2 ? args[2] : null);
    return;
}
// "profile MAP [seconds] [passes] [window]": where a frame of one map goes, headless or in a window.
if (args.Length >= 2 && args[0] == "profile")
{
    Kayma.Bench.MapProfile.Run(args[1], args.Length > 2 ? int.Parse(args[2]) : 60, args.Length > 3 ? int.Parse(args[3]) : 3, args.Length > 4 && args[4] == "window");
    return;
}
// "maps headless [passes] [map]": the maps' headless simulation speed and bytes per frame, median over passes.
if (args.Length >= 2 && args[0] == "maps" && args[1] == "headless")
{
    Kayma.Bench.MapFrameHarness.Headless(Path.Combine(Path.GetTempPath(), "kayma-mapbench-" + Guid.NewGuid().ToString("N")),
        args.Length > 2 ? int.Parse(args[2]) : 3, args.Length > 3 ? args[3] : null);
    return;
}
// "maps window [frames] [map]": the windowed half of "maps" alone, for one map or all three.
if (args.Length >= 2 && args[0] == "maps" && args[1] == "window")
{
    Kayma.Bench.MapFrameHarness.Run(args.Length > 2 ? int.Parse(args[2]) : 600, null, headless: false, only: args.Length > 3 ? args[3] : null);
    return;
}
// "maps [frames] [screenshot dir]": each driving map while a scripted driver drifts, at quality indices 0 and 3.
if (args.Length >= 1 && args[0] == "maps")
{
    bool headlessOnly = args.Length > 1 && args[1] == "headless";
    Kayma.Bench.MapFrameHarness.Run(!headlessOnly && args.Length > 1 ? int.Parse(args[1]) : 600, !headlessOnly && args.Length > 2 ? args[2] : null, !headlessOnly);
    return;
}
// "soak MAP [minutes] [window]": memory while drifting on one map, a line per minute of game time.
if (args.Length >= 2 && args[0] == "soak")
{
    Kayma.Bench.MapFrameHarness.Soak(args[1], args.Length > 2 ? int.Parse(args[2]) : 10, args.Length > 3 && args[3] == "window");
    return;
}
// "probe LEVEL SCENE MASK...": one scene's frame with parts of it left out (FrameParts masks), medians of 5 rounds.
if (args.Length >= 3 && args[0] == "probe")
{
    Kayma.Bench.FrameTimeHarness.Probe(int.Parse(args[1]), args[2], args.Skip(3).Select(int.Parse).ToArray());
    return;
}
if (args.Length >= 1 && args[0] == "alloc")
{
    var dir = Path.Combine(Path.GetTempPath(), "kayma-alloc-" + Guid.NewGuid().ToString("N"));
    using var store = Kayma.Platform.Store.Store.Open(dir);
    store.SetString("oyuncuismi", "bench");
    using var session = Kayma.GameSession.Create(new Kayma.GameOptions { Headless = true, Seed = 1 }, store, out _);
    session.Engine.Scenes.LoadNow(Kayma.Game.GameSetup.MenuScene);
    for (int i = 0; i < 200; i++) session.Engine.RunFrame();
    long b = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) session.Engine.RunFrame();
    Console.WriteLine($"headless menu: {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0:0.0} bytes per frame");
    var e = session.Engine;
    var services = e.Services.ToList(); e.Services.Clear();
    b = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) e.RunFrame();
    Console.WriteLine($"  without services: {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0:0.0}");
    var ui = e.Ui; e.Ui = null;
    b = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) e.RunFrame();
    Console.WriteLine($"  without services and UI: {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0:0.0}");
    e.Ui = ui; e.Services.AddRange(services);
    return;
}
// "physics": the physics step with 1 and 16 cars beside bare Jitter2, allocation per step, headless speed.
if (args.Length == 1 && args[0] == "physics")
{
    Kayma.Bench.PhysicsBench.Run();
    return;
}
// "feel": each car on the keyboard: held slide, donut, 0-100 per power, handbrake creep on slopes.
if (args.Length == 1 && args[0] == "feel")
{
    Kayma.Bench.FeelBench.Run();
    return;
}
// "effects [window] [N]": skid marks and a dent headless; with "window", the planar reflection's frame cost.
if (args.Length >= 1 && args[0] == "effects")
{
    bool window = args.Length > 1 && args[1] == "window";
    var n = args.Skip(window ? 2 : 1).Select(int.Parse).DefaultIfEmpty(window ? 300 : 3000).First();
    Kayma.Bench.EffectsBench.Run(window, n);
    return;
}
// "camera [minutes] [seed] [map]": frames of the chase camera inside scenery during a random drive with crashes.
if (args.Length >= 1 && args[0] == "camera")
{
    Kayma.Bench.CameraBench.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f,
        args.Length > 2 ? int.Parse(args[2]) : 1, args.Length > 3 ? args[3] : null);
    return;
}
// "combo": the drift combo's physics step, the chain alone and the component on a map with 15 other cars.
if (args.Length == 1 && args[0] == "combo") { Kayma.Bench.ComboBench.Run(); return; }
BenchmarkSwitcher.FromAssembly(typeof(Kayma.Bench.SoundBench).Assembly).Run(args);
