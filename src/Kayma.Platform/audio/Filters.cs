namespace Kayma.Platform.Audio;

public enum FilterMode { LowPass, BandPass, HighPass }

/// <summary>In-place filters over a buffer.</summary>
public static class Filters
{
    public static void LowPass(Span<float> buffer, float cutoffHz, int sampleRate)
    {
        float a = OnePoleCoefficient(cutoffHz, sampleRate), y = 0;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = y += a * (buffer[i] - y);
    }

    public static void HighPass(Span<float> buffer, float cutoffHz, int sampleRate)
    {
        float a = OnePoleCoefficient(cutoffHz, sampleRate), y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>Resonant state-variable filter at a fixed frequency; q near 0.7 is flat, higher rings (and narrows a band-pass).</summary>
    public static void Resonant(Span<float> buffer, FilterMode mode, float frequencyHz, float q, int sampleRate)
    {
        var f = new StateVariableFilter(q);
        f.SetFrequency(frequencyHz, sampleRate);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = f.Process(buffer[i], mode);
    }

    public static void BandPass(Span<float> buffer, float centreHz, float q, int sampleRate) =>
        Resonant(buffer, FilterMode.BandPass, centreHz, q, sampleRate);

    /// <summary>A state-variable filter whose frequency follows a function of time (seconds), for sweeps.</summary>
    public static void Sweep(Span<float> buffer, FilterMode mode, Func<double, double> frequencyHz, float q, int sampleRate)
    {
        var f = new StateVariableFilter(q);
        for (int i = 0; i < buffer.Length; i++)
        {
            // Coefficients every 16 samples: the sweeps are slow and tan() is not free.
            if ((i & 15) == 0) f.SetFrequency((float)frequencyHz((double)i / sampleRate), sampleRate);
            buffer[i] = f.Process(buffer[i], mode);
        }
    }

    static float OnePoleCoefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f) / sampleRate);
}

/// <summary>Topology-preserving state-variable filter (trapezoidal); stable under fast frequency changes.</summary>
public struct StateVariableFilter(float q)
{
    readonly float k = 1f / Math.Max(q, 0.05f);
    float a1, a2, a3, ic1, ic2;

    public void SetFrequency(float hz, int sampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, sampleRate * 0.45f) / sampleRate);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, FilterMode mode)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            // Scaled to unity gain at the centre, whatever the q.
            FilterMode.BandPass => k * v1,
            _ => x - k * v1 - v2,
        };
    }
}
