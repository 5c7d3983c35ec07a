namespace Kayma.Platform.Render;

public enum PhotoFilter { None, Warm, BlackAndWhite }

/// <summary>
/// What a photo is taken through: exposure, a colour filter and a depth of field, applied over the screen's
/// cameras (not the UI) while <see cref="Active"/>. The depth of field is drawn only where the quality level
/// allows it (<see cref="DepthOfFieldFromLevel"/>), from one copy of the scene at quarter resolution.
/// </summary>
public sealed class PhotoEffects
{
    public const int DepthOfFieldFromLevel = 3;

    public bool Active { get; set; }
    /// <summary>Stops of exposure: each one doubles (or halves) the light.</summary>
    public float Exposure { get; set; }
    public PhotoFilter Filter { get; set; }
    public bool DepthOfField { get; set; }
    /// <summary>Metres from the camera that are sharp, and how far either side the blur takes to be full.</summary>
    public float FocusDistance { get; set; } = 10f;
    public float FocusRange { get; set; } = 12f;
}
