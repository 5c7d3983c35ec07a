using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>A scene's lighting environment: ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above; surfaces facing down get <see cref="AmbientGround"/>.</summary>
    public Vector3 AmbientSky { get; set; } = new(0.42f, 0.47f, 0.55f);
    public Vector3 AmbientGround { get; set; } = new(0.22f, 0.2f, 0.18f);
    public bool Fog { get; set; } = true;
    public Vector3 FogColor { get; set; } = new(0.62f, 0.7f, 0.8f);
    /// <summary>Distance in metres where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 600f;
    /// <summary>
    /// A sky behind the scene in place of a camera's flat clear colour: the fog colour at the horizon, turning
    /// to <see cref="SkyTop"/> above it and to <see cref="SkyBottom"/> below it.
    /// </summary>
    public bool Sky { get; set; }
    public Vector3 SkyTop { get; set; } = new(0.3f, 0.48f, 0.78f);
    public Vector3 SkyBottom { get; set; } = new(0.5f, 0.52f, 0.55f);

    public void Reset()
    {
        var d = new RenderSettings();
        AmbientSky = d.AmbientSky;
        AmbientGround = d.AmbientGround;
        Fog = d.Fog;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        Sky = d.Sky;
        SkyTop = d.SkyTop;
        SkyBottom = d.SkyBottom;
    }
}
