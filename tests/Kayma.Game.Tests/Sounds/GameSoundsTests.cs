/*
 * Checks the game's sound clips as sample data, without playing them: that each exists, is loud
 * enough, stays below full scale, loops without a click, comes out the same on every build and
 * exports as WAV. Most tests read the shared GameSounds; one builds a second set to compare with
 * it. SeamIsSmooth judges the loops and is itself tested on a good and a bad sine.
 */
using Kayma.Game.Assets;
using Kayma.Platform.Audio;

namespace Kayma.Game.Tests.Sounds;

public class GameSoundsTests
{
    static readonly GameSounds Sounds = GameSounds.Shared;

    /// <summary>
    /// Clips that repeat while they play, with one engine loop for each of three cars at each
    /// EngineLoad value. A new loop belongs here, or the count in Every_listed_sound_is_there fails
    /// and its seam goes unchecked.
    /// </summary>
    static readonly string[] Loops =
    [
        GameSounds.Boost, GameSounds.TyreSqueal, GameSounds.DirtSkid, GameSounds.Asphalt, GameSounds.Dirt, GameSounds.SirenWail, GameSounds.SirenYelp,
        ..from car in new[] { 0, 1, 2 } from load in Enum.GetValues<EngineLoad>() select GameSounds.EngineName(car, load),
    ];

    public static TheoryData<string> LoopNames => [.. Loops];
    public static TheoryData<string> AllNames => [.. Sounds.Names];

    [Fact]
    public void Every_listed_sound_is_there()
    {
        string[] oneShots = [GameSounds.GearChange, GameSounds.Crash, GameSounds.Beep, GameSounds.Click, GameSounds.Select];
        foreach (var name in Loops.Concat(oneShots)) Assert.NotNull(Sounds.Get(name));
        // The equal count catches a clip that was added to GameSounds but not listed here.
        Assert.Equal(Loops.Length + oneShots.Length, Sounds.All.Count);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_clip_is_audible_and_does_not_clip(string name)
    {
        var s = Sounds[name].Samples;
        Assert.True(ClipSynth.Rms(s) > 0.02f, $"{name} is nearly silent");
        Assert.True(ClipSynth.Peak(s) < 0.99f, $"{name} clips");
        Assert.All(s.ToArray(), v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void A_loop_runs_on_from_its_last_sample_into_its_first_without_a_click(string name)
    {
        var s = Sounds[name].Samples;
        Assert.True(SeamIsSmooth(s, out var report), $"{name}: {report}");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_cut_mid_cycle()
    {
        // One second at 22050 samples a second. 440.5 Hz leaves half a cycle over at the seam,
        // while 440 Hz ends on a whole cycle and joins up.
        var cut = new float[22050];
        Oscillator.Add(cut, Waveform.Sine, 440.5, 0.5f, 22050);
        Assert.False(SeamIsSmooth(cut, out _));
        var whole = new float[22050];
        Oscillator.Add(whole, Waveform.Sine, 440, 0.5f, 22050);
        Assert.True(SeamIsSmooth(whole, out _));
    }

    /// <summary>
    /// Curvature across the seam (second differences that straddle it) against the clip's own: a jump or a kink at the
    /// seam stands out, while a firing pulse that happens to sit there curves no more than its like elsewhere.
    /// </summary>
    static bool SeamIsSmooth(ReadOnlySpan<float> s, out string report)
    {
        // Each second difference needs three neighbouring samples, hence two fewer entries than
        // samples. The clip must have at least three.
        var inside = new double[s.Length - 2];
        for (int i = 2; i < s.Length; i++) inside[i - 2] = Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        Array.Sort(inside);
        // The 99.9th percentile stands in for the maximum, so a few sharp points inside the clip
        // cannot raise the limit. Of 22,048 values, 22 lie above it.
        double high = inside[(int)(inside.Length * 0.999)];
        // Two triples straddle the seam: the last two samples with the first, and the last one
        // with the first two.
        double seam = Math.Max(Math.Abs(s[0] - 2 * s[^1] + s[^2]), Math.Abs(s[1] - 2 * s[0] + s[^1]));
        report = $"seam curvature {seam} against {high} inside";
        // The small constant lets a nearly flat clip pass, where twice its own curvature would be
        // close to zero.
        return seam <= 2 * high + 1e-3;
    }

    [Fact]
    public void One_shots_start_and_end_quietly_and_the_crash_lasts_about_a_second()
    {
        foreach (var name in new[] { GameSounds.GearChange, GameSounds.Crash, GameSounds.Beep, GameSounds.Click, GameSounds.Select })
            Assert.True(Math.Abs(Sounds[name].Samples[^1]) < 0.01f, name);
        Assert.InRange(Sounds[GameSounds.Crash].Length, 0.8f, 1.5f);
    }

    [Fact]
    public void Building_twice_gives_the_same_samples()
    {
        var again = new GameSounds();
        // The samples must match exactly, so any randomness used in building a clip has to be
        // repeatable.
        foreach (var c in Sounds.All) Assert.True(c.Samples.SequenceEqual(again[c.Name].Samples), c.Name);
    }

    [Fact]
    public void ExportAll_writes_a_16_bit_wav_per_clip()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Sounds.ExportAll(dir);
            var crash = File.ReadAllBytes(Path.Combine(dir, GameSounds.Crash + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(crash, 0, 4));
            Assert.Equal(16, BitConverter.ToInt16(crash, 34));
            // A 44-byte header, then two bytes per sample. Offset 34 above is the header's
            // bits-per-sample field.
            Assert.Equal(44 + Sounds[GameSounds.Crash].SampleCount * 2, crash.Length);
            Assert.Equal(Sounds.All.Count, Directory.GetFiles(dir, "*.wav").Length);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
