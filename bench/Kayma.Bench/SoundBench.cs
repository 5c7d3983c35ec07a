using BenchmarkDotNet.Attributes;
using Kayma.Game.Assets;

namespace Kayma.Bench;

/// <summary>Start-up synthesis of every game sound; the target is well under 300 ms in all.</summary>
[MemoryDiagnoser]
public class SoundBench
{
    [Benchmark]
    public int BuildAllSounds() => new GameSounds().All.Count;
}
