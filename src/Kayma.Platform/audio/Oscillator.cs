namespace Kayma.Platform.Audio;

public enum Waveform { Sine, Saw, Square, Triangle }

/// <summary>Band-unlimited oscillators added into a buffer; phase is in cycles (0..1).</summary>
public static class Oscillator
{
    public static float Sample(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Waveform.Saw => (float)(2 * p - 1),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        };
    }

    /// <summary>Adds a steady tone; returns the phase after the last sample so a caller can continue it.</summary>
    public static double Add(Span<float> into, Waveform wave, double frequency, float amplitude, int sampleRate, double phase = 0)
    {
        double step = frequency / sampleRate;
        if (wave == Waveform.Sine)
        {
            // A rotating phasor is far cheaper than a sine per sample and stays exact enough for a few seconds.
            double c = Math.Cos(2 * Math.PI * step), s = Math.Sin(2 * Math.PI * step);
            double x = Math.Cos(2 * Math.PI * phase), y = Math.Sin(2 * Math.PI * phase);
            for (int i = 0; i < into.Length; i++)
            {
                into[i] += amplitude * (float)y;
                double nx = x * c - y * s;
                y = x * s + y * c;
                x = nx;
            }
        }
        else
        {
            for (int i = 0; i < into.Length; i++) into[i] += amplitude * Sample(wave, phase + i * step);
        }
        return phase + into.Length * step;
    }

    /// <summary>
    /// Adds a tone whose frequency follows a function of time (seconds). With closeLoop the whole sweep is scaled
    /// slightly so it spans a whole number of cycles, which makes the buffer loop without a phase jump.
    /// </summary>
    public static void AddSweep(Span<float> into, Waveform wave, Func<double, double> frequency, float amplitude, int sampleRate, bool closeLoop = false)
    {
        double scale = 1;
        if (closeLoop)
        {
            double cycles = 0;
            for (int i = 0; i < into.Length; i++) cycles += frequency((double)i / sampleRate) / sampleRate;
            if (cycles >= 1) scale = Math.Round(cycles) / cycles;
        }
        double phase = 0;
        for (int i = 0; i < into.Length; i++)
        {
            into[i] += amplitude * Sample(wave, phase);
            phase += scale * frequency((double)i / sampleRate) / sampleRate;
        }
    }

    /// <summary>
    /// Adds a harmonic stack over a fundamental that may follow a function of time: harmonic k (1-based) has
    /// amplitudes[k-1] and starts at phases[k-1] cycles. With closeLoop the fundamental is scaled so the buffer holds a
    /// whole number of its cycles, which makes every harmonic loop without a jump.
    /// </summary>
    public static void AddHarmonics(Span<float> into, Func<double, double> fundamental, ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> phases, int sampleRate, bool closeLoop = false)
    {
        int count = amplitudes.Length;
        double scale = 1;
        if (closeLoop)
        {
            double cycles = 0;
            for (int i = 0; i < into.Length; i++) cycles += fundamental((double)i / sampleRate) / sampleRate;
            if (cycles >= 1) scale = Math.Round(cycles) / cycles;
        }
        Span<double> cosPhi = stackalloc double[count], sinPhi = stackalloc double[count];
        for (int k = 0; k < count; k++)
        {
            double p = k < phases.Length ? phases[k] * 2 * Math.PI : 0;
            cosPhi[k] = Math.Cos(p);
            sinPhi[k] = Math.Sin(p);
        }
        double theta = 0;
        for (int i = 0; i < into.Length; i++)
        {
            // sin(kθ) and cos(kθ) by the angle-addition recurrence: one sine and cosine per sample for the whole stack.
            double c1 = Math.Cos(theta), s1 = Math.Sin(theta);
            double ck = c1, sk = s1, sum = 0;
            for (int k = 0; k < count; k++)
            {
                sum += amplitudes[k] * (sk * cosPhi[k] + ck * sinPhi[k]);
                double nc = ck * c1 - sk * s1;
                sk = sk * c1 + ck * s1;
                ck = nc;
            }
            into[i] += (float)sum;
            theta += 2 * Math.PI * scale * fundamental((double)i / sampleRate) / sampleRate;
        }
    }

    /// <summary>The nearest frequency that fits a whole number of cycles into a loop of the given length.</summary>
    public static double FitToLoop(double frequency, int loopSamples, int sampleRate)
    {
        double cycles = Math.Max(1, Math.Round(frequency * loopSamples / sampleRate));
        return cycles * sampleRate / loopSamples;
    }
}
