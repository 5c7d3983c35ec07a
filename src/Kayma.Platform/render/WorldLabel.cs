using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>
/// A line of text standing in the world, centred on its object and laid along the object's right and up axes:
/// it reads correctly when seen along the object's forward axis. Drawn after the scene's particles, depth-tested,
/// so walls hide it; without a window only its text is kept.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in metres.</summary>
    public float Height { get; set; } = 0.4f;
    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>A dark rim behind the letters so they read over a bright sky; alpha 0 draws none.</summary>
    public Vector4 OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    public bool Bold { get; set; } = true;
    /// <summary>Far away the label grows so that it is never drawn shorter than this many pixels.</summary>
    public float MinPixelHeight { get; set; }

    /// <summary>The line height to draw at a distance along the view, for a view of that height in pixels and vertical field of view.</summary>
    public float HeightAt(float distance, float viewPixels, float fieldOfViewDegrees)
    {
        if (MinPixelHeight <= 0f || distance <= 0f || viewPixels <= 0f) return Height;
        float metresPerPixel = 2f * distance * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f) / viewPixels;
        return MathF.Max(Height, MinPixelHeight * metresPerPixel);
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Engine, List<WorldLabel>> active = new();

    /// <summary>The labels on active objects of an engine.</summary>
    public static IReadOnlyList<WorldLabel> ActiveOf(Engine.Engine engine) => List(engine);

    static List<WorldLabel> List(Engine.Engine engine) => active.GetValue(engine, static _ => []);

    protected internal override void OnAttachedActiveChanged(bool isActive)
    {
        var list = List(SceneObject.Engine);
        list.Remove(this);
        if (isActive) list.Add(this);
    }

    protected internal override void OnRemoved() => List(SceneObject.Engine).Remove(this);
}
