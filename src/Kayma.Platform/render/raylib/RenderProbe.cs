namespace Kayma.Platform.Render.Raylib;

/// <summary>Parts of a frame the renderer can leave out, so a benchmark can tell what each one costs.</summary>
[Flags]
public enum FrameParts
{
    None = 0,
    /// <summary>Views a script renders on demand (the planar reflection).</summary>
    OnDemandViews = 1,
    PointLights = 2,
    /// <summary>Every mesh is drawn with the unlit shader.</summary>
    Lighting = 4,
    ReflectiveMeshes = 8,
    /// <summary>The scaled scene image's copy to the window.</summary>
    SceneCopy = 16,
    OtherMeshes = 32,
    ReflectionBlur = 64,
    Particles = 128,
    Ui = 256,
    /// <summary>The UI's layer laid over the scene in the scaled scene's copy; without it, in covered tiles after the copy.</summary>
    UiFold = 512,
    /// <summary>The glow over bright pixels.</summary>
    Bloom = 1024,
    /// <summary>The sky's sun, clouds and stars (its gradient stays).</summary>
    SkyDetail = 2048,
    /// <summary>The glow's read-back of where it is: added over the whole window instead.</summary>
    GlowTiles = 4096,
    /// <summary>The whole sky, its gradient too: the camera's clear colour shows.</summary>
    Sky = 8192,
    /// <summary>The sun's shadow map and its lookups.</summary>
    SunShadows = 16384,
    /// <summary>The rim light, compiled out of every variant.</summary>
    Rim = 32768,
    /// <summary>The sun's shadow map drawn whole every frame, none of it kept from the frame before.</summary>
    ShadowCache = 65536,
    /// <summary>The per-vertex sun's emission and fog folded into its tint: without it, added and mixed per pixel.</summary>
    VertexFog = 131072,
    /// <summary>Our own mesh draws: each goes through raylib's DrawMesh instead.</summary>
    DrawPath = 262144,
    /// <summary>The opaque draws grouped by variant, material and mesh: nearest first instead.</summary>
    DrawOrder = 524288,
    /// <summary>The mesh draw calls themselves (their uniforms and bindings are still set): what remains is the managed side.</summary>
    MeshDraws = 1048576,
}

/// <summary>Benchmark-only switches; the game never sets them.</summary>
public static class RenderProbe
{
    public static FrameParts Skip;
    internal static bool Skips(FrameParts p) => (Skip & p) != 0;
}
