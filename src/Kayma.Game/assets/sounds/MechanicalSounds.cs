/*
 * Synthesizes two clips from oscillators and seeded noise. Boost goes through SoundLoop.Make,
 * which joins a periodic and a noisy layer into a loop, while GearChange mixes short one-shot
 * layers at sample offsets into one buffer. Both set the final level last, so the gains before
 * that only balance the layers against each other.
 */
using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>The boost loop and the gear-change clunk.</summary>
static class MechanicalSounds
{
    /// <summary>A rushing whoosh with a turbo whistle riding on it; faded in and out by the car controller.</summary>
    public static AudioClip Boost()
    {
        const int rate = AudioClip.HighRate;
        const float seconds = 2f;
        var random = new Random(201);
        // Cycles rounds to whole cycles over the loop: 5.5 Hz for 2 s is 11 cycles and stays 5.5,
        // so the pitch ends where it began.
        double wobble = SoundLoop.Cycles(0.5, seconds), whine = SoundLoop.Cycles(5.5, seconds);
        var samples = SoundLoop.Make(seconds, rate,
            periodic: b =>
            {
                Func<double, double> f = t => 3900 + 90 * Math.Sin(2 * Math.PI * wobble * t) + 12 * Math.Sin(2 * Math.PI * whine * t);
                Oscillator.AddHarmonics(b, f, [0.12f, 0.025f], [0f, 0.25f], rate, closeLoop: true);
            },
            noisy: b =>
            {
                // The noise buffer is 0.15 s longer than the loop; wobble repeats every 2 s, so
                // the sweep in that tail matches the one at the head.
                var hiss = new float[b.Length];
                Noise.White(hiss, 1f, random);
                Filters.Sweep(hiss, FilterMode.BandPass, t => 2600 + 700 * Math.Sin(2 * Math.PI * wobble * t), 1.2f, rate);
                ClipSynth.Mix(b, hiss, 0.9f);
                var rush = new float[b.Length];
                Noise.Pink(rush, 1f, random);
                Filters.BandPass(rush, 700f, 0.8f, rate);
                ClipSynth.Mix(b, rush, 0.6f);
            });
        ClipSynth.NormalizeRms(samples, 0.16f);
        return AudioClip.FromSamples("boost", samples, rate);
    }

    /// <summary>A short thump of the driveline, the clack of the shifter and a little puff of air.</summary>
    public static AudioClip GearChange()
    {
        const int rate = AudioClip.HighRate;
        var random = new Random(202);
        var samples = ClipSynth.Buffer(0.35f, rate);

        var thump = ClipSynth.Buffer(0.3f, rate);
        // The pitch drops from 120 Hz at the start to about 79 Hz after 0.03 s and settles towards
        // 55 Hz.
        Oscillator.AddSweep(thump, Waveform.Sine, t => 55 + 65 * Math.Exp(-t / 0.03), 1f, rate);
        Envelopes.Decay(thump, 0.05f, rate, 0.003f);
        ClipSynth.Mix(samples, thump, 0.9f);

        // Two hits 28 ms apart share one Random, so their noise differs; the second is mixed at
        // 0.55 * 0.8 = 0.44.
        foreach (var (at, level) in new[] { (0.0f, 1f), (0.028f, 0.55f) })
        {
            var clack = ClipSynth.Buffer(0.06f, rate);
            Noise.White(clack, 3.5f, random);
            Filters.BandPass(clack, 2600f, 3.5f, rate);
            Oscillator.Add(clack, Waveform.Sine, 1230, 0.25f, rate);
            Oscillator.Add(clack, Waveform.Sine, 1870, 0.15f, rate);
            Envelopes.Decay(clack, 0.012f, rate, 0.0005f);
            ClipSynth.Mix(samples, clack, level * 0.8f, (int)(at * rate));
        }

        var puff = ClipSynth.Buffer(0.3f, rate);
        Noise.White(puff, 0.25f, random);
        Filters.HighPass(puff, 1500f, rate);
        new Adsr(0.015f, 0.08f, 0.3f, 0.15f).Apply(puff, rate, 0.1f);
        // Starting at 0.02 s, the 0.3 s puff ends at 0.32 s, inside the 0.35 s buffer.
        ClipSynth.Mix(samples, puff, 1f, (int)(0.02f * rate));

        ClipSynth.FadeEnds(samples, 0f, 0.03f, rate);
        ClipSynth.Normalize(samples, 0.85f);
        return AudioClip.FromSamples("gear", samples, rate);
    }
}
