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
// "physics": the physics step with 1 and 16 cars beside bare Jitter2, allocation per step, headless speed.
if (args.Length == 1 && args[0] == "physics")
{
    Kayma.Bench.PhysicsBench.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Kayma.Bench.SoundBench).Assembly).Run(args);
