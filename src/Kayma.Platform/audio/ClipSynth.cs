namespace Kayma.Platform.Audio;

/// <summary>The synthesis toolkit's buffer arithmetic: allocation, mixing, shaping, loops and levels.</summary>
public static class ClipSynth
{
    public static float[] Buffer(float seconds, int sampleRate) => new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>Adds source × gain into the target from offset on (as far as both reach).</summary>
    public static void Mix(Span<float> into, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        int n = Math.Min(source.Length, into.Length - offset);
        for (int i = 0; i < n; i++) into[offset + i] += gain * source[i];
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Soft saturation: drive into tanh, with the level kept near the input's.</summary>
    public static void Saturate(Span<float> buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Multiplies by a function of time (seconds): tremolo, fades, firing pulses.</summary>
    public static void Modulate(Span<float> buffer, Func<double, double> gain, int sampleRate)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= (float)gain((double)i / sampleRate);
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0;
        foreach (var s in buffer) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        double sum = 0;
        foreach (var s in buffer) sum += s * s;
        return buffer.Length == 0 ? 0 : (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Removes any constant offset, then scales so the peak is the given level.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        double mean = 0;
        foreach (var s in buffer) mean += s;
        mean /= Math.Max(1, buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= (float)mean;
        float p = Peak(buffer);
        if (p > 0) Scale(buffer, peak / p);
    }

    /// <summary>Scales to the given RMS level, but never past the peak limit, so clips that are mixed sit at one loudness.</summary>
    public static void NormalizeRms(Span<float> buffer, float rms, float maxPeak = 0.95f)
    {
        float r = Rms(buffer), p = Peak(buffer);
        if (r <= 0) return;
        Scale(buffer, Math.Min(rms / r, maxPeak / p));
    }

    /// <summary>
    /// A seamless loop: the last fadeSeconds of the input are cross-faded (equal power) into its start, so the result is
    /// that much shorter and its last sample runs on into its first.
    /// </summary>
    public static float[] Loop(ReadOnlySpan<float> source, float fadeSeconds, int sampleRate)
    {
        int fade = Math.Clamp((int)(fadeSeconds * sampleRate), 1, source.Length / 2);
        int n = source.Length - fade;
        var loop = source[..n].ToArray();
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade;
            loop[i] = source[i] * MathF.Sin(t * MathF.PI / 2) + source[n + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return loop;
    }

    /// <summary>
    /// Runs a filter over a loop as if it had been playing round already: the filter hears the loop twice and the second
    /// pass is kept, so its state at the start matches its state at the end and the seam stays closed.
    /// </summary>
    public static void ProcessLooped(Span<float> loop, Action<Span<float>> filter)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice);
        loop.CopyTo(twice.AsSpan(loop.Length));
        filter(twice);
        twice.AsSpan(loop.Length).CopyTo(loop);
    }

    /// <summary>Short linear fades at both ends, so a one-shot starts and stops without a click.</summary>
    public static void FadeEnds(Span<float> buffer, float inSeconds, float outSeconds, int sampleRate)
    {
        int a = Math.Min(buffer.Length, (int)(inSeconds * sampleRate));
        int b = Math.Min(buffer.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < a; i++) buffer[i] *= (float)i / a;
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= (float)i / b;
    }
}
