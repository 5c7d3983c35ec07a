namespace Kayma.Platform.Render;

/// <summary>
/// What a quality level costs. The game uses levels 0, 2, 3 and 5; 1 and 4 behave like 0 and 3.
/// <list type="bullet">
/// <item>0: the scene at 60 % of the window's pixels, no shadows, 250 m draw distance (fog closes in),
/// 4 point lights, 64 particles, no planar reflection, far forms from each renderer's own LOD distance,
/// sunlight per vertex (the point lights that reach a mesh still light it per pixel).</item>
/// <item>2: 80 % render scale, no shadows, 400 m, 8 point lights, 256 particles, reflection at half resolution
/// (one bilinear tap of it, no blur), LOD distances × 1.8.</item>
/// <item>3: full resolution, sun shadows from a 1024² map over 60 m, 700 m, 512 particles, reflection at 3/4, LOD distances × 3, bloom.</item>
/// <item>5: full resolution, 2048² soft (filtered) shadows over 90 m, 1000 m, 1024 particles, full reflection, full meshes at every distance, bloom.</item>
/// </list>
/// Other systems read <see cref="Current"/> (particles, reflection); the renderer applies the rest itself.
/// </summary>
public sealed record QualitySettings(
    int Level,
    float RenderScale,
    bool Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    bool SoftShadows,
    float DrawDistance,
    int MaxPointLights,
    int ParticleBudget,
    /// <summary>Size of a planar reflection's texture relative to the screen; 0 turns reflections off.</summary>
    float ReflectionScale,
    /// <summary>A five-tap blur of the reflection; without it one bilinear tap of the smaller image.</summary>
    bool ReflectionBlur = true,
    /// <summary>How far a renderer's level of detail reaches, as a multiple of its own distance; infinite keeps the full meshes.</summary>
    float LodScale = float.PositiveInfinity,
    /// <summary>Meshes are lit by the sun per vertex, without highlights; the point lights that reach one add theirs per pixel.</summary>
    bool VertexLighting = false,
    /// <summary>A glow around bright pixels, from a quarter-size image of the frame.</summary>
    bool Bloom = false)
{
    static readonly QualitySettings Lowest = new(0, 0.6f, false, 0, 0f, false, 250f, 4, 64, 0f, LodScale: 1f, VertexLighting: true);
    static readonly QualitySettings Low = new(2, 0.8f, false, 0, 0f, false, 400f, 8, 256, 0.5f, ReflectionBlur: false, LodScale: 1.8f);
    static readonly QualitySettings High = new(3, 1f, true, 1024, 60f, false, 700f, 8, 512, 0.75f, LodScale: 3f, Bloom: true);
    static readonly QualitySettings Highest = new(5, 1f, true, 2048, 90f, true, 1000f, 8, 1024, 1f, Bloom: true);

    public bool Reflections => ReflectionScale > 0f;

    public static QualitySettings For(int level) => level switch
    {
        <= 1 => Lowest,
        2 => Low,
        3 or 4 => High,
        _ => Highest,
    };

    /// <summary>The settings of the running engine's quality level.</summary>
    public static QualitySettings Current => For(Engine.Engine.Current.QualityLevel);
}
