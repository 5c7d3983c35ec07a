using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

public enum LightType { Directional, Point }

/// <summary>
/// A light: the sun (directional, shining along its object's forward axis) or a point light with a range
/// (brake, reverse and police lights). Up to eight point lights nearest the camera are used per view.
/// </summary>
public sealed class Light : Component
{
    bool registered;

    public LightType Type { get; set; } = LightType.Point;
    public Vector4 Color { get; set; } = Vector4.One;
    public float Intensity { get; set; } = 1f;
    /// <summary>Point lights reach no further than this, in metres.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>The sun casts shadows at the quality levels that have them.</summary>
    public bool Shadows { get; set; } = true;
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// Whether a point light also lights the object it belongs to (the top of its hierarchy). A lamp on a car is
    /// off: at a hand's breadth from its own tail it would flood the whole rear; it lights the road and what is near.
    /// </summary>
    public bool LightsOwnObject { get; set; } = true;

    /// <summary>The direction the light travels (a directional light's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var world = RenderWorld.Of(SceneObject.Engine);
        if (active) world.Lights.Add(this);
        else world.Lights.Remove(this);
    }

    protected internal override void OnRemoved() => OnAttachedActiveChanged(false);
}
