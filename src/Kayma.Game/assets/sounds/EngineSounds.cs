using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>
/// Engine loops: a harmonic stack on half the firing frequency (the odd members are the half orders of uneven firing),
/// shaped by exhaust resonances, with combustion noise pulsed at the firing rate, a little sawtooth grit, saturation
/// and a low-pass. Everything periodic holds whole cycles over the loop, so the car controller can pitch it freely.
/// </summary>
static class EngineSounds
{
    const int Rate = AudioClip.LowRate;
    const float Seconds = 1.2f;

    public static AudioClip Build(EngineVoice v, EngineLoad load)
    {
        var random = new Random(v.Seed * 7 + (int)load);
        double firing = load == EngineLoad.Idle ? v.IdleFiring : v.Firing;
        // Whole cycles of the half-order fundamental over the loop.
        double half = SoundLoop.Cycles(firing / 2, Seconds);
        firing = half * 2;
        float lope = load == EngineLoad.Idle ? Math.Min(1f, v.Lope * 1.4f) : load == EngineLoad.Low ? v.Lope : v.Lope * 0.5f;
        float tilt = load == EngineLoad.High ? v.Tilt * 0.8f : load == EngineLoad.Idle ? v.Tilt * 1.2f : v.Tilt;
        float cutoff = load == EngineLoad.High ? v.Cutoff : load == EngineLoad.Low ? v.Cutoff * 0.6f : v.Cutoff * 0.4f;
        float noise = v.Noise * (load == EngineLoad.High ? 2.6f : load == EngineLoad.Low ? 1.6f : 1f);
        float rough = load == EngineLoad.Idle ? 0.3f : load == EngineLoad.Low ? 0.2f : 0.3f;
        float jitter = load == EngineLoad.Idle ? 0.15f : load == EngineLoad.Low ? 0.3f : 0.55f;
        double wobble = SoundLoop.Cycles(1.7, Seconds);

        var samples = SoundLoop.Make(Seconds, Rate,
            periodic: b =>
            {
                int count = Math.Min(96, (int)(cutoff * 1.5 / half));
                var amps = new float[count];
                var phases = new float[count];
                for (int k = 1; k <= count; k++)
                {
                    double hz = k * half;
                    float a = 1f / MathF.Pow(k / 2f, tilt);
                    foreach (var r in v.Resonances) a *= 1f + 1.5f * MathF.Exp(-MathF.Pow((float)((hz - r) / (r * 0.35)), 2));
                    if (k % 2 == 1) a *= lope;
                    // Speakers and ears give little below ~60 Hz; the body of the sound sits in the low harmonics above it.
                    a *= (float)(hz * hz / (hz * hz + 60 * 60));
                    amps[k - 1] = a;
                    // Partly aligned phases make distinct exhaust pulses; looser alignment at load turns them into a roar.
                    phases[k - 1] = jitter * random.NextSingle();
                }
                Oscillator.AddHarmonics(b, _ => half, amps, phases, Rate);
                var grit = new float[b.Length];
                Oscillator.Add(grit, Waveform.Saw, firing, v.Grit * 2f, Rate);
                ClipSynth.ProcessLooped(grit, g => Filters.LowPass(g, cutoff * 0.8f, Rate));
                ClipSynth.Mix(b, grit);
                // No two firings are alike: a random level per firing, repeating with the loop, plus a slow swell.
                var firings = new double[(int)Math.Round(firing * Seconds)];
                for (int i = 0; i < firings.Length; i++) firings[i] = 1 + rough * (2 * random.NextDouble() - 1);
                ClipSynth.Modulate(b, t =>
                {
                    double x = t * firing, w = 0.5 - 0.5 * Math.Cos(Math.PI * (x - Math.Floor(x)));
                    int i = (int)x % firings.Length;
                    double level = firings[i] + (firings[(i + 1) % firings.Length] - firings[i]) * w;
                    return level * (1 + 0.08 * Math.Sin(2 * Math.PI * wobble * t));
                }, Rate);
            },
            noisy: b =>
            {
                Noise.Pink(b, noise * 4f, random);
                Filters.BandPass(b, v.Resonances[1] * 1.3f, 0.9f, Rate);
                // Combustion noise comes in puffs at the firing rate.
                ClipSynth.Modulate(b, t =>
                {
                    double c = 0.5 + 0.5 * Math.Cos(2 * Math.PI * firing * t), c2 = c * c;
                    return 0.25 + 0.75 * c2 * c2;
                }, Rate);
                if (load != EngineLoad.Idle) Noise.White(b, noise * 0.05f, random);
            });

        ClipSynth.Normalize(samples, 1f);
        ClipSynth.Saturate(samples, v.Drive);
        ClipSynth.ProcessLooped(samples, b =>
        {
            Filters.LowPass(b, cutoff, Rate);
            Filters.LowPass(b, cutoff * 1.5f, Rate);
            Filters.HighPass(b, 35f, Rate);
        });
        ClipSynth.NormalizeRms(samples, 0.22f);
        return AudioClip.FromSamples($"engine.{v.Car}.{load.ToString().ToLowerInvariant()}", samples, Rate);
    }
}
