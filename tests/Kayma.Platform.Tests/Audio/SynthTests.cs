/*
 * Checks the sound-building helpers by measuring the samples they produce: filters, noise loops,
 * sweeps, the envelope and clip creation. Signals are made in plain float buffers that the
 * oscillators, noise and filters change in place, and the results are judged by loudness (RMS) or
 * by the step between neighbouring samples.
 */
using Kayma.Platform.Audio;

namespace Kayma.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Samples per second, so a buffer of this length holds one second.
    /// </summary>
    const int Rate = AudioClip.LowRate;

    [Theory]
    [InlineData(100f, 2000f, false)]
    [InlineData(2000f, 2000f, true)]
    [InlineData(9000f, 2000f, false)]
    public void The_band_pass_keeps_its_band_and_cuts_far_frequencies(float toneHz, float centreHz, bool passes)
    {
        var b = new float[Rate];
        Oscillator.Add(b, Waveform.Sine, toneHz, 1f, Rate);
        Filters.BandPass(b, centreHz, 2f, Rate);
        // Only the second half is measured, which leaves the filter time to settle. A full-scale
        // sine has an RMS of about 0.707, hence the range 0.6 to 0.8 for a tone that passes.
        float rms = ClipSynth.Rms(b.AsSpan(Rate / 2));
        if (passes) Assert.InRange(rms, 0.6f, 0.8f);
        else Assert.True(rms < 0.1f, $"{toneHz} Hz came through at {rms}");
    }

    [Fact]
    public void One_pole_filters_split_low_from_high()
    {
        var low = new float[Rate];
        var high = new float[Rate];
        Oscillator.Add(low, Waveform.Sine, 50, 1f, Rate);
        Oscillator.Add(high, Waveform.Sine, 5000, 1f, Rate);
        // The filters overwrite their buffer, so the high pass works on a copy.
        var lowThroughHighPass = (float[])low.Clone();
        Filters.LowPass(high, 200f, Rate);
        Filters.HighPass(lowThroughHighPass, 2000f, Rate);
        // The first 1000 samples are skipped, as they hold the filter's start-up.
        Assert.True(ClipSynth.Rms(high.AsSpan(1000)) < 0.05f);
        Assert.True(ClipSynth.Rms(lowThroughHighPass.AsSpan(1000)) < 0.05f);
    }

    [Fact]
    public void A_cross_faded_loop_of_noise_is_shorter_by_the_fade_and_closes_its_seam()
    {
        // 1.1 s of noise less the 0.1 s fade leaves a loop of one second.
        var noise = new float[Rate + Rate / 10];
        Noise.Brown(noise, 1f, new Random(5));
        var loop = ClipSynth.Loop(noise, 0.1f, Rate);
        Assert.Equal(Rate, loop.Length);
        float typicalStep = 0;
        // Despite its name this is the largest step inside the loop. The jump from the last sample
        // back to the first may not exceed it, or the seam would click.
        for (int i = 1; i < loop.Length; i++) typicalStep = Math.Max(typicalStep, Math.Abs(loop[i] - loop[i - 1]));
        Assert.True(Math.Abs(loop[0] - loop[^1]) <= typicalStep);
        // The middle lies outside the cross-fade and must come through unchanged.
        Assert.Equal(noise[Rate / 2], loop[Rate / 2]);
    }

    [Fact]
    public void A_closed_sweep_ends_where_it_began_and_a_looped_filter_keeps_it_closed()
    {
        var sweep = new float[Rate];
        Oscillator.AddSweep(sweep, Waveform.Sine, t => 300 + 200 * Math.Sin(2 * Math.PI * t), 0.8f, Rate, closeLoop: true);
        // A filter started from rest would treat the beginning differently from the end and reopen
        // the seam, so it is run through ProcessLooped.
        ClipSynth.ProcessLooped(sweep, b => Filters.LowPass(b, 400f, Rate));
        float step = Math.Abs(sweep[1] - sweep[0]);
        Assert.True(Math.Abs(sweep[0] - sweep[^1]) <= 2 * step + 1e-3f);
    }

    [Fact]
    public void Adsr_rises_holds_and_releases_to_silence()
    {
        var env = new Adsr(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        // Halfway through the attack gives 0.5. With a hold of 1 s, 1.1 s is halfway through the
        // 0.2 s release, so the sustain level 0.5 has dropped to 0.25, and silence is due from 1.2
        // s on.
        Assert.Equal(0.5f, env.Level(0.05f, holdSeconds: 1f), 0.001f);
        Assert.Equal(1f, env.Level(0.1f, 1f), 0.001f);
        Assert.Equal(0.5f, env.Level(0.6f, 1f), 0.001f);
        Assert.Equal(0.25f, env.Level(1.1f, 1f), 0.001f);
        Assert.Equal(0f, env.Level(1.5f, 1f));
    }

    [Fact]
    public void Clips_take_only_the_two_rates_and_know_their_length()
    {
        Assert.Equal(0.5f, AudioClip.FromSamples("c", new float[22050], AudioClip.HighRate).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("c", new float[10], 48000));
    }
}
