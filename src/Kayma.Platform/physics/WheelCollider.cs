using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

/// <summary>
/// A ray-cast wheel on a rigid body. Its object is the suspension's top mount: the wheel centre hangs up to
/// <see cref="SuspensionDistance"/> below it along the object's down axis, the tyre <see cref="Radius"/> further.
/// Each physics step, before the world step, it pushes the body with spring, damper and tyre forces at the contact
/// and spins the wheel from motor torque, brake torque and the tyre's reaction.
/// Torques are in game units: one unit is <see cref="TorqueUnit"/> newton-metres, chosen so the car tuning
/// values (carPower 120 times the gear ratio, brakePower 8000) give grip with mild wheelspin and a handbrake that locks.
/// </summary>
public sealed partial class WheelCollider : Component
{
    public const float TorqueUnit = 0.3f;

    public float Radius { get; set; } = 0.5f;
    /// <summary>The wheel's mass in kilograms; its spin inertia is that of a disc.</summary>
    public float Mass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public SuspensionSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the mount's up axis; positive turns toward +X (right).</summary>
    public float SteerAngle { get; set; }
    public int LayerMask { get; set; } = -1;
    /// <summary>
    /// Held by its brakes: while the contact moves slower than <see cref="HoldSpeed"/> the wheel pins it to the
    /// ground, up to what its grip can bear. The car's controller sets it while a brake holds and no throttle is on.
    /// </summary>
    public bool Hold { get; set; }

    /// <summary>Wheel spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);
    public bool IsGrounded => grounded;
    /// <summary>Current compression from full extension, metres.</summary>
    public float Compression => compression;
    public RigidBody? AttachedBody => body;

    float angularVelocity;
    float compression;
    bool grounded;
    WheelHit hit;
    RigidBody? body;

    PhysicsWorld? World => SceneObject.Engine.Physics as PhysicsWorld;

    /// <summary>The ground under the wheel as of the last physics step.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>Where the wheel centre is drawn and how it is turned (steer and spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.Position - up * (SuspensionDistance - MathF.Min(compression, SuspensionDistance));
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
    }

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        body = null;
        grounded = false;
        if (active) World?.AddWheel(this);
        else World?.RemoveWheel(this);
    }

    protected internal override void OnRemoved() => World?.RemoveWheel(this);
}
