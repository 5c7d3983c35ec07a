using System.Numerics;
using Jitter2.Collision.Shapes;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

/// <summary>
/// A shape attached to an object; carries its object's tag so a wheel can tell the ground types apart.
/// A collider under a rigid body compounds into that body; any other collider is static scenery.
/// </summary>
public abstract class Collider : Component
{
    static long nextId;
    internal readonly long Id = Interlocked.Increment(ref nextId);
    bool isTrigger;
    internal readonly List<RigidBodyShape> Shapes = [];
    /// <summary>The Jitter body of a static collider; null while it belongs to a rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal int StaticVersion;
    internal bool Registered;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>Offset of the shape in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    public int Layer => SceneObject.Layer;

    /// <summary>Builds the Jitter shapes in the object's own space, scaled by the given world scale.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Static triangle meshes are built in world space; every other shape in local space.</summary>
    internal virtual bool WorldSpaceShapes => false;

    PhysicsWorld? World => SceneObject.Engine.Physics as PhysicsWorld;

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active) World?.AddCollider(this);
        else World?.RemoveCollider(this);
    }

    protected internal override void OnRemoved()
    {
        if (Registered) World?.RemoveCollider(this);
    }
}
