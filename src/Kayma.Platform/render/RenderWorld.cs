using System.Numerics;
using System.Runtime.CompilerServices;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>
/// The render-side registry of one engine: active cameras, lights and mesh renderers, the scene's render
/// settings, global shader values and the screen size. Components join when their object becomes active,
/// so a frame never scans the whole scene.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<Engine.Engine, RenderWorld> worlds = new();

    readonly List<Camera> cameras = [];
    readonly List<Camera> ordered = [];
    internal readonly List<MeshRenderer> Renderers = [];
    internal readonly List<Light> Lights = [];
    internal readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);

    public static RenderWorld Of(Engine.Engine engine) => worlds.GetValue(engine, static _ => new RenderWorld());
    public static RenderWorld Current => Of(Engine.Engine.Current);

    public RenderSettings Settings { get; } = new();
    public PhotoEffects Photo { get; } = new();
    public DebugLines DebugLines { get; } = new();

    /// <summary>The size of the window's drawing area in pixels (1280×720 headless).</summary>
    public int ScreenWidth { get; internal set; } = 1280;
    public int ScreenHeight { get; internal set; } = 720;

    /// <summary>The device behind Camera.Render and immediate drawing; null headless.</summary>
    internal ICameraDevice? Device { get; set; }
    internal IImmediateDraw? Immediate { get; set; }

    public IReadOnlyList<Camera> Cameras => cameras;
    public int RendererCount => Renderers.Count;

    /// <summary>Active cameras by depth (lower first); ties keep the order in which they became active.</summary>
    public IReadOnlyList<Camera> CamerasInDepthOrder()
    {
        ordered.Clear();
        foreach (var c in cameras) ordered.Add(c);
        // Insertion sort: stable, and no allocation for the handful of cameras a scene has.
        for (int i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].Depth > c.Depth) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = c;
        }
        return ordered;
    }

    /// <summary>The first enabled main camera that became active.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsMain && c.Enabled) return c;
            return null;
        }
    }

    /// <summary>The first enabled directional light: the sun.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in Lights)
                if (l.Enabled && l.Type == LightType.Directional) return l;
            return null;
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer r)
    {
        r.RegistryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= Renderers.Count || Renderers[i] != r) return;
        int last = Renderers.Count - 1;
        Renderers[i] = Renderers[last];
        Renderers[i].RegistryIndex = i;
        Renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}

/// <summary>Values every shader can read, set by name from scripts.</summary>
public static class ShaderGlobals
{
    public static void SetFloat(string name, float value) => RenderWorld.Current.GlobalFloats[name] = value;
    public static float GetFloat(string name) => RenderWorld.Current.GlobalFloats.GetValueOrDefault(name);
    public static void SetVector(string name, Vector4 value) => RenderWorld.Current.GlobalVectors[name] = value;
    public static Vector4 GetVector(string name) => RenderWorld.Current.GlobalVectors.GetValueOrDefault(name);
}

/// <summary>The screen the game draws to: the window's drawing area, or 1280×720 headless.</summary>
public static class Screen
{
    public static int Width => RenderWorld.Current.ScreenWidth;
    public static int Height => RenderWorld.Current.ScreenHeight;
}

/// <summary>What the renderer does for a camera asked to render now.</summary>
internal interface ICameraDevice
{
    void RenderNow(Camera camera);
}
