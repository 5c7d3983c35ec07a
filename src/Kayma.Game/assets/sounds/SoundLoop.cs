using Kayma.Platform.Audio;

namespace Kayma.Game.Assets;

/// <summary>Builds a seamless loop from a periodic layer (whole cycles over the loop) and a noisy layer (cross-faded).</summary>
static class SoundLoop
{
    const float FadeSeconds = 0.15f;

    public static float[] Make(float seconds, int rate, Action<float[]> periodic, Action<float[]> noisy)
    {
        int n = (int)MathF.Round(seconds * rate);
        int fade = (int)(FadeSeconds * rate);
        var tone = new float[n];
        periodic(tone);
        var noise = new float[n + fade];
        noisy(noise);
        var looped = ClipSynth.Loop(noise, FadeSeconds, rate);
        ClipSynth.Mix(tone, looped);
        return tone;
    }

    /// <summary>A whole number of cycles of a modulator over the loop, so modulations loop too.</summary>
    public static double Cycles(double hz, float seconds) => Math.Max(1, Math.Round(hz * seconds)) / seconds;
}
