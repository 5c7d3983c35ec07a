using System.Diagnostics;
using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>
/// The game's sounds, synthesized once at start-up and handed out by name. Building runs the recipes in parallel;
/// each has its own seed, so the clips come out the same on every run.
/// </summary>
public sealed class GameSounds
{
    public const string Boost = "boost";
    public const string GearChange = "gear";
    public const string TyreSqueal = "tyre.squeal";
    /// <summary>A slide on loose ground, for the dirt road's brake sound.</summary>
    public const string DirtSkid = "tyre.skid.dirt";
    public const string Asphalt = "ground.asphalt";
    public const string Dirt = "ground.dirt";
    public const string Crash = "crash";
    public const string Beep = "beep";
    public const string SirenWail = "siren.wail";
    public const string SirenYelp = "siren.yelp";
    public const string Click = "ui.click";
    public const string Select = "ui.select";

    static readonly Lazy<GameSounds> shared = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    readonly Dictionary<string, AudioClip> clips;

    public GameSounds()
    {
        var watch = Stopwatch.StartNew();
        var recipes = Recipes();
        var built = new AudioClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => built[i] = recipes[i]());
        clips = built.ToDictionary(c => c.Name, StringComparer.Ordinal);
        BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The one set the game uses; built on first use.</summary>
    public static GameSounds Shared => shared.Value;

    /// <summary>How long building every clip took.</summary>
    public double BuildMilliseconds { get; }

    public IReadOnlyCollection<AudioClip> All => clips.Values;
    public IEnumerable<string> Names => clips.Keys;

    /// <summary>The clip of that name, or null.</summary>
    public AudioClip? Get(string name) => clips.GetValueOrDefault(name);

    public AudioClip this[string name] => clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No sound named '{name}'");

    /// <summary>The name of a car's engine loop; car index 0 police, 1 old car, 2 rally car.</summary>
    public static string EngineName(int carIndex, EngineLoad load) =>
        $"engine.{EngineVoice.ByCarIndex[carIndex].Car}.{load.ToString().ToLowerInvariant()}";

    public AudioClip Engine(int carIndex, EngineLoad load) => this[EngineName(carIndex, load)];

    /// <summary>Writes every clip as NAME.wav (16-bit PCM) into the folder, for listening.</summary>
    public void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var c in clips.Values) WavFile.Write(c, Path.Combine(folder, c.Name + ".wav"));
    }

    static List<Func<AudioClip>> Recipes()
    {
        var list = new List<Func<AudioClip>>();
        foreach (var v in EngineVoice.ByCarIndex)
            foreach (var load in Enum.GetValues<EngineLoad>())
                list.Add(() => EngineSounds.Build(v, load));
        list.AddRange([
            MechanicalSounds.Boost, MechanicalSounds.GearChange,
            TyreSounds.Squeal, TyreSounds.DirtSkid, TyreSounds.Asphalt, TyreSounds.Dirt,
            CrashSound.Build, SignalSounds.Beep, SignalSounds.Wail, SignalSounds.Yelp,
            SignalSounds.Click, SignalSounds.Select,
        ]);
        return list;
    }
}
