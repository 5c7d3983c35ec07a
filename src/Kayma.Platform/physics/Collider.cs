using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

/// <summary>A shape attached to an object; carries its object's tag so a wheel can tell the ground types apart.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get; set; }
}
