using Kayma.Platform.Audio;

namespace Kayma.Game.Driving;

/// <summary>The clips one car uses.</summary>
public sealed record CarClips(AudioClip Idle, AudioClip Low, AudioClip High, AudioClip Boost, AudioClip GearChange, AudioClip Squeal, AudioClip Dirt, AudioClip DirtBrake);

/// <summary>
/// Where the car templates get their clips: the game's synthesized sounds once they are wired here, else short
/// placeholder tones so that a car works (and its playback state is kept) without them.
/// </summary>
public static class CarSoundHookup
{
    /// <summary>Clips by car index; set at start-up by the game's sound bank.</summary>
    public static Func<int, CarClips>? Provider { get; set; }

    static CarClips? placeholder;

    public static CarClips For(int carIndex) => Provider?.Invoke(carIndex) ?? (placeholder ??= Placeholder());

    static CarClips Placeholder()
    {
        static AudioClip Tone(string name, float hz, float seconds)
        {
            int rate = AudioClip.LowRate;
            var s = new float[(int)(rate * seconds)];
            for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / rate);
            return AudioClip.FromSamples(name, s, rate);
        }
        return new CarClips(Tone("idle", 60, 1), Tone("low", 90, 1), Tone("high", 140, 1), Tone("boost", 200, 1),
            Tone("gear", 300, 0.2f), Tone("squeal", 900, 1), Tone("dirt", 70, 1), Tone("dirt brake", 120, 1));
    }
}
