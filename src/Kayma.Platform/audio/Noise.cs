namespace Kayma.Platform.Audio;

/// <summary>Noise colours added into a buffer, from a caller's seeded random so clips come out the same every run.</summary>
public static class Noise
{
    public static void White(Span<float> into, float amplitude, Random random)
    {
        for (int i = 0; i < into.Length; i++) into[i] += amplitude * (random.NextSingle() * 2f - 1f);
    }

    /// <summary>-3 dB per octave (Paul Kellet's economy filter over white noise).</summary>
    public static void Pink(Span<float> into, float amplitude, Random random)
    {
        float b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < into.Length; i++)
        {
            float w = random.NextSingle() * 2f - 1f;
            b0 = 0.99765f * b0 + w * 0.0990460f;
            b1 = 0.96300f * b1 + w * 0.2965164f;
            b2 = 0.57000f * b2 + w * 1.0526913f;
            into[i] += amplitude * 0.25f * (b0 + b1 + b2 + w * 0.1848f);
        }
    }

    /// <summary>-6 dB per octave: leaky integrated white noise.</summary>
    public static void Brown(Span<float> into, float amplitude, Random random)
    {
        float v = 0;
        for (int i = 0; i < into.Length; i++)
        {
            v = 0.995f * v + 0.1f * (random.NextSingle() * 2f - 1f);
            into[i] += amplitude * 3.5f * v;
        }
    }

    /// <summary>Sparse random clicks: each sample starts one with the given chance per second, decaying over decaySeconds.</summary>
    public static void Crackle(Span<float> into, float amplitude, float perSecond, float decaySeconds, int sampleRate, Random random)
    {
        float chance = perSecond / sampleRate;
        float decay = MathF.Exp(-1f / (decaySeconds * sampleRate));
        float env = 0, sign = 1;
        for (int i = 0; i < into.Length; i++)
        {
            if (random.NextSingle() < chance)
            {
                env = 0.3f + 0.7f * random.NextSingle();
                sign = -sign;
            }
            into[i] += amplitude * env * sign * (random.NextSingle() * 0.6f + 0.4f);
            env *= decay;
        }
    }
}
