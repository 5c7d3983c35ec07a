/*
 * Synthesizes four two-second tyre loops from filtered noise, with a pitched layer in the squeal
 * alone. Each method hands its layers to SoundLoop.Make, shapes the joined loop, and brings it to
 * the same RMS level of 0.2 as the last step before wrapping it in a clip. Anything that varies
 * over time takes its rate from SoundLoop.Cycles, because a modulator caught in mid-cycle at the
 * end would jump when the loop restarts. The fixed seeds make the noise repeatable, but layers
 * draw from one Random in turn, so reordering them changes the sound.
 */
using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>Tyre loops: the squeal of a sliding tyre, rolling on asphalt and the rumble of a dirt road.</summary>
static class TyreSounds
{
    /// <summary>A wavering rubbery tone near 1 kHz with its overtones, over scrubbing noise.</summary>
    public static AudioClip Squeal()
    {
        const int rate = AudioClip.HighRate;
        const float seconds = 2f;
        var random = new Random(101);
        // Cycles moves a rate to the nearest one that fits: 7.3 Hz over 2 s is 14.6 cycles,
        // rounded to 15, so flutter runs at 7.5 Hz. The other two already fit.
        double drift = SoundLoop.Cycles(0.5, seconds), flutter = SoundLoop.Cycles(7.3, seconds), rough = SoundLoop.Cycles(23, seconds);
        var samples = SoundLoop.Make(seconds, rate,
            periodic: b =>
            {
                // The two swings add up to at most 145 Hz, so the fundamental stays between 875
                // and 1165 Hz.
                Func<double, double> f = t => 1020 + 110 * Math.Sin(2 * Math.PI * drift * t) + 35 * Math.Sin(2 * Math.PI * flutter * t);
                Oscillator.AddHarmonics(b, f, [0.5f, 0.18f, 0.1f, 0.04f], [0f, 0.3f, 0.7f, 0.1f], rate, closeLoop: true);
                // Roughness moves the gain between 0.6 and 1.0, 23 times a second; it touches the
                // tone only, as the noise is a separate layer.
                ClipSynth.Modulate(b, t => 0.8 + 0.2 * Math.Sin(2 * Math.PI * rough * t), rate);
            },
            noisy: b =>
            {
                var tonal = new float[b.Length];
                Noise.White(tonal, 1f, random);
                Filters.BandPass(tonal, 1150f, 9f, rate);
                // The narrow band-pass leaves little of the white noise's energy, hence the large
                // gain to make it heard beside the tone.
                ClipSynth.Mix(b, tonal, 7f);
                var scrub = new float[b.Length];
                Noise.Pink(scrub, 0.35f, random);
                Filters.HighPass(scrub, 1800f, rate);
                ClipSynth.Mix(b, scrub);
            });
        // A filter run plainly over the finished loop would start from rest and mark the seam, so
        // the high-pass goes through ProcessLooped.
        ClipSynth.ProcessLooped(samples, b => Filters.HighPass(b, 300f, rate));
        ClipSynth.NormalizeRms(samples, 0.2f);
        return AudioClip.FromSamples("tyre.squeal", samples, rate);
    }

    /// <summary>The roar of tyres on asphalt: band-limited pink noise with a faint tread rhythm.</summary>
    public static AudioClip Asphalt()
    {
        const int rate = AudioClip.LowRate;
        const float seconds = 2f;
        var random = new Random(102);
        double tread = SoundLoop.Cycles(38, seconds), swell = SoundLoop.Cycles(0.5, seconds);
        // With an empty periodic layer the tone buffer stays silent, and the result is the
        // cross-faded noise alone.
        var samples = SoundLoop.Make(seconds, rate,
            periodic: _ => { },
            noisy: b =>
            {
                Noise.Pink(b, 1f, random);
                Filters.BandPass(b, 650f, 0.7f, rate);
                // The hum is mixed in after b has been band-passed, so that filter does not thin
                // out its low frequencies.
                var hum = new float[b.Length];
                Noise.Brown(hum, 0.12f, random);
                Filters.LowPass(hum, 140f, rate);
                ClipSynth.Mix(b, hum);
            });
        ClipSynth.ProcessLooped(samples, b => Filters.HighPass(b, 90f, rate));
        // The factors multiply: tread spans 0.7 to 1.0 and swell 0.8 to 1.0, so the gain runs from
        // 0.56 to 1.0. Normalizing afterwards makes up for the level this takes away.
        ClipSynth.Modulate(samples, t => (0.85 + 0.15 * Math.Sin(2 * Math.PI * tread * t)) * (0.9 + 0.1 * Math.Sin(2 * Math.PI * swell * t)), rate);
        ClipSynth.NormalizeRms(samples, 0.2f);
        return AudioClip.FromSamples("ground.asphalt", samples, rate);
    }

    /// <summary>Dirt road: a deep rumble with gravel crackling against the tyres and the underbody.</summary>
    public static AudioClip Dirt()
    {
        const int rate = AudioClip.LowRate;
        const float seconds = 2f;
        var random = new Random(103);
        double swell = SoundLoop.Cycles(1, seconds);
        var samples = SoundLoop.Make(seconds, rate,
            periodic: _ => { },
            noisy: b =>
            {
                Noise.Brown(b, 1f, random);
                Filters.BandPass(b, 110f, 0.7f, rate);
                // Gravel and grit each get a buffer of their own, so that their band-passes leave
                // the rumble already in b untouched.
                var gravel = new float[b.Length];
                Noise.Crackle(gravel, 3f, 90f, 0.004f, rate, random);
                Filters.BandPass(gravel, 1900f, 0.8f, rate);
                ClipSynth.Mix(b, gravel);
                var grit = new float[b.Length];
                Noise.Pink(grit, 0.25f, random);
                Filters.BandPass(grit, 500f, 1f, rate);
                ClipSynth.Mix(b, grit);
            });
        ClipSynth.ProcessLooped(samples, b => Filters.HighPass(b, 40f, rate));
        ClipSynth.Modulate(samples, t => 0.85 + 0.15 * Math.Sin(2 * Math.PI * swell * t), rate);
        ClipSynth.NormalizeRms(samples, 0.2f);
        return AudioClip.FromSamples("ground.dirt", samples, rate);
    }

    /// <summary>A tyre sliding on loose ground: a gravelly scrape, dense crackle and a low churn, no tone.</summary>
    public static AudioClip DirtSkid()
    {
        const int rate = AudioClip.LowRate;
        const float seconds = 2f;
        var random = new Random(104);
        // 3.1 Hz over 2 s is 6.2 cycles, rounded to 6, so the surge runs at 3 Hz and its gain
        // moves between 0.6 and 1.0.
        double surge = SoundLoop.Cycles(3.1, seconds);
        var samples = SoundLoop.Make(seconds, rate,
            periodic: _ => { },
            noisy: b =>
            {
                Noise.Pink(b, 1f, random);
                Filters.BandPass(b, 1400f, 0.8f, rate);
                var stones = new float[b.Length];
                Noise.Crackle(stones, 2.5f, 400f, 0.002f, rate, random);
                Filters.HighPass(stones, 900f, rate);
                ClipSynth.Mix(b, stones);
                var churn = new float[b.Length];
                Noise.Brown(churn, 0.8f, random);
                Filters.BandPass(churn, 160f, 0.8f, rate);
                ClipSynth.Mix(b, churn);
            });
        ClipSynth.Modulate(samples, t => 0.8 + 0.2 * Math.Sin(2 * Math.PI * surge * t), rate);
        ClipSynth.NormalizeRms(samples, 0.2f);
        return AudioClip.FromSamples("tyre.skid.dirt", samples, rate);
    }
}
