// Windowed frame time of the lit test scene at each quality level: p50 and p99 of the renderer's frame,
// draw calls, managed bytes per frame, and a screenshot per level to look at.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kayma.RenderBench -- [frames] [outdir]
using System.Diagnostics;
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;
using Kayma.Platform.Tests.Render;

// "first-frame": a bare raylib program's start, the yardstick of the game's (bench "startup").
if (args.Length > 0 && args[0] == "first-frame")
{
    BareStart.Run();
    return;
}
Levels(args);

static void Levels(string[] args)
{
    int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
    string outDir = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "kayma-render-bench");
    Directory.CreateDirectory(outDir);

    // Initialise: window, renderer, scene, plus a few hundred static props batched into a handful of meshes.
    using var engine = new Engine(new EngineOptions { Headless = false, Seed = 1 });
    using var window = new GameWindow(vsync: false);
    using var renderer = new RaylibRenderer(window);
    engine.Renderer = renderer;
    var camera = LitTestScene.Build(engine);
    var props = new SceneObject(engine, "props");
    var cone = MeshBuilder.Cylinder(0.25f, 0.7f, 10);
    var orange = new Material { Name = "cones", Color = new Vector4(1f, 0.45f, 0.1f, 1f) };
    for (int i = 0; i < 400; i++)
    {
        var o = new SceneObject(engine, $"cone{i}", props.Transform);
        o.Transform.LocalPosition = new Vector3(-4.6f + (i % 2) * 9.2f, 0.35f, -20f + i * 0.5f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = cone;
        r.Material = orange;
    }
    MeshCombiner.CombineChildren(props);

    Console.WriteLine($"{window.Width}x{window.Height}, {frames} frames per level, {RenderWorld.Of(engine).RendererCount} renderers");
    Console.WriteLine("level  p50 ms  p99 ms  draws  bytes/frame");
    var times = new double[frames];
    foreach (var level in new[] { 0, 2, 3, 5 })
    {
        engine.QualityLevel = level;
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);

        // Update and draw: the camera sweeps slowly so culling and shadows see a moving view.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            camera.Transform.RotateAround(new Vector3(0, 0, 2), Vector3.UnitY, 0.2f);
            long t0 = Stopwatch.GetTimestamp();
            renderer.RenderFrame(engine);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        Console.WriteLine($"{level,5}  {times[frames / 2],6:F2}  {times[Math.Min(frames - 1, frames * 99 / 100)],6:F2}  {renderer.DrawCalls,5}  {bytes / (double)frames,11:F1}");
        renderer.Screenshot(Path.Combine(outDir, $"level{level}.png"));
    }
    Console.WriteLine($"screenshots in {outDir}");
}
