namespace Kayma.Platform.Audio;

/// <summary>Attack, decay, sustain level, release; times in seconds. The note is held for holdSeconds, then released.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level at time t of a note released at holdSeconds.</summary>
    public float Level(float t, float holdSeconds)
    {
        if (t < 0) return 0;
        if (t >= holdSeconds)
        {
            float atRelease = Held(holdSeconds);
            return Release <= 0 ? 0 : atRelease * Math.Max(0, 1 - (t - holdSeconds) / Release);
        }
        return Held(t);
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Sustain;
    }

    /// <summary>Multiplies the buffer, starting at startSeconds into it.</summary>
    public void Apply(Span<float> buffer, int sampleRate, float holdSeconds, float startSeconds = 0)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= Level((float)i / sampleRate - startSeconds, holdSeconds);
    }
}

public static class Envelopes
{
    /// <summary>Multiplies by exp(-t / tau) after a short linear attack, the shape of struck and burst sounds.</summary>
    public static void Decay(Span<float> buffer, float tauSeconds, int sampleRate, float attackSeconds = 0.002f)
    {
        float k = MathF.Exp(-1f / (tauSeconds * sampleRate)), g = 1;
        int attack = Math.Max(1, (int)(attackSeconds * sampleRate));
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = i < attack ? (float)i / attack : 1f;
            buffer[i] *= a * g;
            g *= k;
        }
    }
}
