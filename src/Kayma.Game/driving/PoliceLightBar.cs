using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Driving;

/// <summary>Fits the police car's light bar with red and blue point lights, a siren and <see cref="PoliceLights"/>.</summary>
public static class PoliceLightBar
{
    static readonly Vector4 RedLight = new(1f, 0.08f, 0.05f, 1f), BlueLight = new(0.1f, 0.3f, 1f, 1f);

    /// <param name="bar">The bar's lamps: the red half, then the blue half.</param>
    public static PoliceLights Attach(SceneObject car, IReadOnlyList<Transform> bar)
    {
        int half = bar.Count / 2;
        Light Lamp(Transform at, Vector4 color) =>
            at.SceneObject.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = 3f, Range = 9f, Enabled = false, Shadows = false, LightsOwnObject = false });
        var sounds = GameSounds.Shared;
        // The siren sits in the light bar, so the car body keeps only its engine and road voices.
        var siren = bar[0].SceneObject.AddComponent(new AudioSource { Loop = true, Spatial = true, MaxDistance = 120f, Volume = 0.55f });
        var lights = car.AddComponent(new PoliceLights
        {
            policeAudioSource = siren,
            policeAudioClips = [sounds[GameSounds.SirenWail], sounds[GameSounds.SirenYelp]],
            RedLights = [.. bar.Take(half).Select(t => Lamp(t, RedLight))],
            BlueLights = [.. bar.Skip(half).Select(t => Lamp(t, BlueLight))],
        });
        car.AddComponent(new LightBarGlow { lights = lights });
        return lights;
    }
}

/// <summary>Makes each lamp of the light bar glow while its point light is on, so the flash reads at a distance.</summary>
public sealed class LightBarGlow : Script
{
    public PoliceLights? lights;

    protected override void LateUpdate()
    {
        if (lights is null) return;
        Glow(lights.RedLights);
        Glow(lights.BlueLights);
    }

    static void Glow(Light[] group)
    {
        foreach (var l in group)
            if (l.GetComponent<MeshRenderer>() is { } r)
                r.Material.Emission = l.Enabled ? l.Color * 1.6f : Vector4.Zero;
    }
}
