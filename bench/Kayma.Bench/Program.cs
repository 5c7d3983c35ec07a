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
BenchmarkSwitcher.FromAssembly(typeof(Kayma.Bench.SoundBench).Assembly).Run(args);
