/*
 * Layers four kinds of decaying sound into one 1.3 s buffer, each built in a scratch buffer and
 * mixed in at its own gain. GameSounds runs it as one of its parallel recipes. A single seeded
 * generator feeds noise, phases and debris in turn, so adding or moving a draw changes what is
 * drawn after it.
 */
using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>An impact: a body thump, a crunch of noise, ringing sheet metal and falling debris.</summary>
static class CrashSound
{
    const int Rate = AudioClip.HighRate;

    public static AudioClip Build()
    {
        // Local to the call, since recipes run in parallel and a seeded Random is not thread-safe.
        var random = new Random(301);
        var samples = ClipSynth.Buffer(1.3f, Rate);

        var thump = ClipSynth.Buffer(0.6f, Rate);
        // Pitch falls from 122 Hz at the start towards 42 Hz, passing about 71 Hz at 0.05 s.
        Oscillator.AddSweep(thump, Waveform.Sine, t => 42 + 80 * Math.Exp(-t / 0.05), 1f, Rate);
        Envelopes.Decay(thump, 0.12f, Rate, 0.002f);
        ClipSynth.Mix(samples, thump, 0.9f);

        var crunch = ClipSynth.Buffer(0.5f, Rate);
        Noise.White(crunch, 1f, random);
        Noise.Crackle(crunch, 1.5f, 400f, 0.003f, Rate, random);
        Filters.Sweep(crunch, FilterMode.LowPass, t => 9000 * Math.Exp(-t / 0.12) + 400, 0.8f, Rate);
        Envelopes.Decay(crunch, 0.09f, Rate, 0.001f);
        ClipSynth.Mix(samples, crunch, 0.8f);

        // Sheet metal: inharmonic partials that ring down at their own rates.
        foreach (var (hz, tau, level) in new[] { (347.0, 0.35f, 0.25f), (612.0, 0.28f, 0.2f), (1083.0, 0.2f, 0.16f), (1731.0, 0.15f, 0.12f), (2566.0, 0.1f, 0.1f) })
        {
            var ring = ClipSynth.Buffer(1.2f, Rate);
            Oscillator.Add(ring, Waveform.Sine, hz, level, Rate, random.NextDouble());
            // Detuned by 1.3 % so the pair beats: 347 against 351.5 Hz, about 4.5 times a second.
            Oscillator.Add(ring, Waveform.Sine, hz * 1.013, level * 0.6f, Rate, random.NextDouble());
            Envelopes.Decay(ring, tau, Rate, 0.003f);
            ClipSynth.Mix(samples, ring, 1f, (int)(0.004 * Rate));
        }

        // Debris: short bright pings and rattles scattered over the tail.
        for (int i = 0; i < 14; i++)
        {
            // The power crowds pings early: a draw of 0.5 gives 0.38 s, not 0.53. The result stays
            // below 0.98, so the ping fits the buffer and its gain stays positive.
            float at = 0.08f + 0.9f * MathF.Pow(random.NextSingle(), 1.6f);
            var ping = ClipSynth.Buffer(0.08f, Rate);
            Oscillator.Add(ping, Waveform.Sine, 2500 + 4000 * random.NextDouble(), 1f, Rate);
            Noise.White(ping, 0.5f, random);
            Envelopes.Decay(ping, 0.01f + 0.015f * random.NextSingle(), Rate, 0.0005f);
            ClipSynth.Mix(samples, ping, 0.12f * (1.1f - at), (int)(at * Rate));
        }

        ClipSynth.FadeEnds(samples, 0f, 0.1f, Rate);
        ClipSynth.Normalize(samples, 0.9f);
        // The name must match GameSounds.Crash, the key for lookups.
        return AudioClip.FromSamples("crash", samples, Rate);
    }
}
