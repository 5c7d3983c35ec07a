using Kayma.Game.Assets;
using Kayma.Platform.Audio;

namespace Kayma.Game.Driving;

/// <summary>The clips one car uses.</summary>
public sealed record CarClips(AudioClip Idle, AudioClip Low, AudioClip High, AudioClip Boost, AudioClip GearChange,
    AudioClip Squeal, AudioClip Asphalt, AudioClip Dirt);

/// <summary>Where the car templates get their clips: the game's synthesized sound bank, unless a provider is set.</summary>
public static class CarSoundHookup
{
    /// <summary>Clips by car index, replacing the shared sound bank (tools, tests).</summary>
    public static Func<int, CarClips>? Provider { get; set; }

    public static CarClips For(int carIndex)
    {
        if (Provider is { } p) return p(carIndex);
        var s = GameSounds.Shared;
        return new CarClips(s.Engine(carIndex, EngineLoad.Idle), s.Engine(carIndex, EngineLoad.Low), s.Engine(carIndex, EngineLoad.High),
            s[GameSounds.Boost], s[GameSounds.GearChange], s[GameSounds.TyreSqueal], s[GameSounds.Asphalt], s[GameSounds.Dirt]);
    }
}
