using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>Dashboard beep, police sirens and UI clicks.</summary>
static class SignalSounds
{
    const int Rate = AudioClip.HighRate;

    /// <summary>Two short dashboard tones and a rest, one second in all, so it loops as a steady warning.</summary>
    public static AudioClip Beep()
    {
        var samples = ClipSynth.Buffer(1f, Rate);
        foreach (var at in new[] { 0.0f, 0.22f })
        {
            var tone = ClipSynth.Buffer(0.16f, Rate);
            Oscillator.AddHarmonics(tone, _ => 1175, [1f, 0.0f, 0.22f, 0f, 0.08f], [], Rate);
            new Adsr(0.004f, 0.05f, 0.7f, 0.03f).Apply(tone, Rate, 0.12f);
            ClipSynth.Mix(samples, tone, 1f, (int)(at * Rate));
        }
        ClipSynth.Normalize(samples, 0.7f);
        return AudioClip.FromSamples("beep", samples, Rate);
    }

    /// <summary>
    /// A siren loop whose pitch follows a periodic sweep; a rich stack through a horn-like band-pass. Eight harmonics of
    /// at most 1.3 kHz fit under the low rate's limit, at half the cost.
    /// </summary>
    static AudioClip Siren(string name, float seconds, Func<double, double> frequency, float hornHz)
    {
        const int rate = AudioClip.LowRate;
        var samples = ClipSynth.Buffer(seconds, rate);
        Oscillator.AddHarmonics(samples, frequency, [1f, 0.5f, 0.45f, 0.25f, 0.2f, 0.12f, 0.08f, 0.05f], [], rate, closeLoop: true);
        ClipSynth.ProcessLooped(samples, b =>
        {
            Filters.Resonant(b, FilterMode.BandPass, hornHz, 0.9f, rate);
            ClipSynth.Saturate(b, 1.5f);
            Filters.LowPass(b, 6000f, rate);
        });
        ClipSynth.NormalizeRms(samples, 0.25f, 0.9f);
        return AudioClip.FromSamples(name, samples, rate);
    }

    /// <summary>Slow rise and fall, 4 s a cycle.</summary>
    public static AudioClip Wail() => Siren("siren.wail", 4f, t => 600 + 700 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t / 4)), 1100f);

    /// <summary>Fast whoops, eight in 2.4 s.</summary>
    public static AudioClip Yelp() => Siren("siren.yelp", 2.4f, t =>
    {
        double p = t / 0.3 - Math.Floor(t / 0.3);
        // A quick rise and a slower fall within each whoop.
        double shape = p < 0.35 ? p / 0.35 : 1 - (p - 0.35) / 0.65;
        return 700 + 650 * (0.5 - 0.5 * Math.Cos(Math.PI * shape));
    }, 1200f);

    /// <summary>A crisp tick for buttons.</summary>
    public static AudioClip Click()
    {
        var random = new Random(401);
        var samples = ClipSynth.Buffer(0.05f, Rate);
        Noise.White(samples, 2f, random);
        Filters.BandPass(samples, 3500f, 2f, Rate);
        Oscillator.Add(samples, Waveform.Sine, 1800, 0.6f, Rate);
        Envelopes.Decay(samples, 0.005f, Rate, 0.0005f);
        ClipSynth.Normalize(samples, 0.7f);
        return AudioClip.FromSamples("ui.click", samples, Rate);
    }

    /// <summary>A soft rising two-note blip for a choice made.</summary>
    public static AudioClip Select()
    {
        var samples = ClipSynth.Buffer(0.16f, Rate);
        foreach (var (at, hz) in new[] { (0f, 880.0), (0.06f, 1320.0) })
        {
            var note = ClipSynth.Buffer(0.1f, Rate);
            Oscillator.AddHarmonics(note, _ => hz, [1f, 0f, 0.11f, 0f, 0.04f], [], Rate);
            new Adsr(0.003f, 0.03f, 0.5f, 0.04f).Apply(note, Rate, 0.05f);
            ClipSynth.Mix(samples, note, 1f, (int)(at * Rate));
        }
        ClipSynth.Normalize(samples, 0.6f);
        return AudioClip.FromSamples("ui.select", samples, Rate);
    }
}
