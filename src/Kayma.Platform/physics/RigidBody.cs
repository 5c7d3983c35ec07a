using Jitter2.LinearMath;
using System.Numerics;
using Kayma.Platform.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kayma.Platform.Physics;

/// <summary>
/// A simulated body on its object; colliders on the object and its children (up to another body) make its shape.
/// The Jitter body sits at the centre of mass; the object's transform follows it after every step.
/// </summary>
public sealed partial class RigidBody : Component
{
    float mass = 1f;
    Vector3 centerOfMass;
    bool isKinematic;
    bool useGravity = true;
    float friction = 0.4f;
    float restitution;

    internal JBody? Body;
    internal readonly List<Collider> Colliders = [];
    internal int SyncedVersion = -1;
    internal Vector3 PrevPosition, CurPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    internal bool HasPose;
    /// <summary>Wheels that pushed this body in the last step; their load shares are split by it.</summary>
    internal int WheelCount;
    /// <summary>Wheels of this body that their brakes hold this step: between them they carry the whole body.</summary>
    internal int HeldWheelCount;
    internal Vector3 PreStepVelocity;
    /// <summary>Before the step before: a contact can first be listed one step after the solver stopped the body.</summary>
    internal Vector3 PrevPreStepVelocity;
    Vector3 force, torque, angularAcceleration;

    PhysicsWorld? World => Body is null ? null : SceneObject.Engine.Physics as PhysicsWorld;

    /// <summary>Kilograms; the inertia follows the shapes' layout scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second: velocity loses this fraction each second (approximately).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Draw the object between the last two physics poses.</summary>
    public bool Interpolation { get; set; } = true;
    /// <summary>Speeds below this (m/s and rad/s) for a while let Jitter put the body to sleep.</summary>
    public float SleepThreshold { get; set; } = 0.05f;

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; pushes dynamic bodies, is never pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is not null) Body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); if (Body is not null) Body.Friction = friction; }
    }

    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(value, 0f, 1f); if (Body is not null) Body.Restitution = restitution; }
    }

    /// <summary>Centre of mass in the object's own space. Setting the same value again costs nothing.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (value == centerOfMass || !value.IsFinite()) return;
            centerOfMass = value;
            World?.RebuildShapes(this);
        }
    }

    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(centerOfMass) : Body.Position.ToV();

    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? Vector3.Zero;
        set { if (Body is not null && value.IsFinite() && !isKinematic) Body.Velocity = value.ToJ(); }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set { if (Body is not null && value.IsFinite() && !isKinematic) Body.AngularVelocity = value.ToJ(); }
    }

    /// <summary>World position of the object (not of the centre of mass).</summary>
    public Vector3 Position => Body is null ? Transform.Position : CurPosition;
    public Quaternion Rotation => Body is null ? Transform.Rotation : CurRotation;

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return Vector3.Zero;
        var r = worldPoint - Body.Position.ToV();
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), r);
    }

    /// <summary>The mass a push along a direction at a world point meets: less than the body's mass where the push also turns it.</summary>
    internal float EffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Body is null) return mass;
        var r = worldPoint - Body.Position.ToV();
        var turn = JVector.Transform(Vector3.Cross(r, direction).ToJ(), Body.Data.InverseInertiaWorld).ToV();
        float k = 1f / mass + Vector3.Dot(Vector3.Cross(turn, r), direction);
        return k > 1e-9f && float.IsFinite(k) ? 1f / k : mass;
    }

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        var world = SceneObject.Engine.Physics as PhysicsWorld;
        if (active) world?.AddBody(this);
        else world?.RemoveBody(this);
    }

    protected internal override void OnRemoved()
    {
        if (Body is not null) World?.RemoveBody(this);
    }

    internal void ClearAccumulated()
    {
        force = Vector3.Zero;
        torque = Vector3.Zero;
        angularAcceleration = Vector3.Zero;
    }
}
