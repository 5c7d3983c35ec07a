using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>A scene's lighting environment: ambient light, distance fog and the sky behind it.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above; surfaces facing down get <see cref="AmbientGround"/>.</summary>
    public Vector3 AmbientSky { get; set; } = new(0.42f, 0.47f, 0.55f);
    public Vector3 AmbientGround { get; set; } = new(0.22f, 0.2f, 0.18f);
    /// <summary>The light along the silhouette of a material with <see cref="Material.Rim"/> (the sky behind a car).</summary>
    public Vector3 RimColor { get; set; } = new(0.5f, 0.56f, 0.66f);
    public bool Fog { get; set; } = true;
    public Vector3 FogColor { get; set; } = new(0.62f, 0.7f, 0.8f);
    /// <summary>Distance in metres where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 600f;
    /// <summary>
    /// A sky behind the scene in place of a camera's flat clear colour: the fog colour at the horizon, turning
    /// to <see cref="SkyTop"/> a little above it and to <see cref="SkyZenith"/> overhead, and to
    /// <see cref="SkyBottom"/> below it.
    /// </summary>
    public bool Sky { get; set; }
    public Vector3 SkyTop { get; set; } = new(0.3f, 0.48f, 0.78f);
    /// <summary>The sky straight up; null keeps <see cref="SkyTop"/>.</summary>
    public Vector3? SkyZenith { get; set; }
    public Vector3 SkyBottom { get; set; } = new(0.5f, 0.52f, 0.55f);
    /// <summary>The sun's disc in the sky, its radius in degrees; 0 shows none.</summary>
    public float SunDisc { get; set; }
    /// <summary>How many clouds drift in the sky, placed by <see cref="SkySeed"/>.</summary>
    public int Clouds { get; set; }
    public Vector4 CloudColor { get; set; } = new(1f, 1f, 1f, 0.85f);
    /// <summary>How bright the stars show above the horizon, 0..1; 0 shows none.</summary>
    public float Stars { get; set; }
    public int SkySeed { get; set; } = 1;

    public void Reset()
    {
        var d = new RenderSettings();
        AmbientSky = d.AmbientSky;
        AmbientGround = d.AmbientGround;
        RimColor = d.RimColor;
        Fog = d.Fog;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        Sky = d.Sky;
        SkyTop = d.SkyTop;
        SkyZenith = d.SkyZenith;
        SkyBottom = d.SkyBottom;
        SunDisc = d.SunDisc;
        Clouds = d.Clouds;
        CloudColor = d.CloudColor;
        Stars = d.Stars;
        SkySeed = d.SkySeed;
    }
}
