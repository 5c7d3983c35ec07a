using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

// The per-step wheel model: suspension from a ray cast, tyre forces from combined slip, spin from torques.
public sealed partial class WheelCollider
{
    const float MinRollingSpeed = 4f;
    const float SidewaysSlipScale = 2f;
    const float BumpStopFactor = 10f;
    /// <summary>Spin inertia per kg·m²: a wheel's mass sits mostly in the hub and axle, not the rim.</summary>
    const float SpinInertiaFactor = 0.05f;
    /// <summary>Contact speed (m/s) under which a held wheel stops sliding altogether.</summary>
    public const float HoldSpeed = 0.3f;

    internal RigidBody? ResolveBody()
    {
        if (body is null || !body.IsAlive || body.Body is null) body = SceneObject.GetComponentInParent<RigidBody>();
        return body;
    }

    internal void Simulate(float dt)
    {
        var rb = body;
        float inertia = MathF.Max(SpinInertiaFactor * Mass * Radius * Radius, 1e-3f);
        if (rb?.Body is null || rb.IsKinematic)
        {
            grounded = false;
            Spin(MotorTorque * TorqueUnit, dt, inertia);
            return;
        }

        // The mount's pose from the body's physics pose, not the drawn (interpolated) transform; its place on the
        // body from local poses alone, which the drawn pose would round differently at each frame rate.
        MountOnBody(rb.Transform, out var relPos, out var relRot);
        var rot = rb.CurRotation * relRot;
        var mount = rb.CurPosition + Vector3.Transform(relPos, rb.CurRotation);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad);
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), steer);

        float reach = SuspensionDistance + Radius;
        var world = World;
        if (world is null || !world.Raycast(mount, -up, reach, LayerMask, rb, false, out var ray))
        {
            grounded = false;
            compression = 0f;
            Spin(MotorTorque * TorqueUnit, dt, inertia);
            return;
        }

        grounded = true;
        compression = reach - ray.Distance;
        var n = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
        var pointVel = rb.GetPointVelocity(ray.Point);
        if (ray.Collider.AttachedBody is { } other) pointVel -= other.GetPointVelocity(ray.Point);

        // Suspension: spring from full extension, damper on the compression speed, a stiff stop past the travel.
        var spring = SuspensionSpring;
        float compressionSpeed = -Vector3.Dot(pointVel, up);
        float load = spring.Spring * compression + spring.Damper * compressionSpeed;
        if (compression > SuspensionDistance) load += spring.Spring * BumpStopFactor * (compression - SuspensionDistance);
        float share = rb.Mass / MathF.Max(rb.WheelCount, 1);
        load = Math.Clamp(load, 0f, share * 9.81f * 6f);

        // Tyre frame on the ground plane.
        var fwd = forward - n * Vector3.Dot(forward, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : forward;
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        float vLong = Vector3.Dot(pointVel, fwd);
        float vLat = Vector3.Dot(pointVel, side);
        float forwardSlip = angularVelocity * Radius - vLong;
        float sidewaysSlip = SidewaysSlipScale * vLat / MathF.Max(MathF.Abs(vLong), MinRollingSpeed);

        float fx, fy;
        bool held = Hold && vLong * vLong + vLat * vLat < HoldSpeed * HoldSpeed;
        if (held) HoldForces(rb, ray.Point, vLong, vLat, fwd, side, n, load, dt, out fx, out fy);
        else
        {
            TyreForces(forwardSlip, sidewaysSlip, load, out fx, out fy);
            // Friction never pushes harder than what stops the sliding within this step (stiff tyres at rest stay calm).
            float limitX = share * MathF.Abs(forwardSlip) / dt;
            float limitY = share * MathF.Abs(vLat) / dt;
            fx = Math.Clamp(fx, -limitX, limitX);
            fy = Math.Clamp(fy, -limitY, limitY);
        }

        // The spring pushes along the ground's normal: on a slope it has no share that runs downhill.
        var push = n * load + fwd * fx + side * fy;
        rb.AddForceAtPosition(push, ray.Point);
        // What the tyre pushes, it pushes against: a dynamic ground (another car's roof, a crate) gets the reaction.
        if (ray.Collider.AttachedBody is { IsKinematic: false } ground && ground != rb) ground.AddForceAtPosition(-push, ray.Point);

        // Spin: motor, then the tyre's reaction (never past rolling with the ground), then the brake.
        angularVelocity += MotorTorque * TorqueUnit / inertia * dt;
        float rolling = vLong / Radius;
        float before = angularVelocity - rolling;
        angularVelocity -= fx * Radius / inertia * dt;
        if (MathF.Sign(angularVelocity - rolling) != MathF.Sign(before) && before != 0f) angularVelocity = rolling;
        ApplyBrake(dt, inertia);
        if (held) angularVelocity = 0f;

        hit = new WheelHit
        {
            Point = ray.Point,
            Normal = n,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
            Collider = ray.Collider,
        };
    }

    // A velocity constraint: the force that brings the contact's ground-plane velocity to zero by the end of this
    // step, gravity's pull along the ground included, no more than the tyre's peak grip times its load.
    // The held wheels share the whole body between them (a handbrake on the rear axle alone holds the car), each
    // stopping its contact as the body there answers a push: partly by moving, partly by turning.
    void HoldForces(RigidBody rb, Vector3 at, float vLong, float vLat, Vector3 fwd, Vector3 side, Vector3 n, float load, float dt, out float fx, out float fy)
    {
        float held = MathF.Max(rb.HeldWheelCount, 1);
        var g = World?.Gravity ?? Vector3.Zero;
        var downhill = g - n * Vector3.Dot(g, n);
        fx = -(rb.EffectiveMass(at, fwd) * vLong / dt + rb.Mass * Vector3.Dot(downhill, fwd)) / held;
        fy = -(rb.EffectiveMass(at, side) * vLat / dt + rb.Mass * Vector3.Dot(downhill, side)) / held;
        var fc = ForwardFriction;
        float cap = fc.Evaluate(fc.ExtremumSlip) * load;
        float f = MathF.Sqrt(fx * fx + fy * fy);
        if (f > cap) { fx *= cap / f; fy *= cap / f; }
    }

    void TyreForces(float forwardSlip, float sidewaysSlip, float load, out float fx, out float fy)
    {
        var fc = ForwardFriction;
        var sc = SidewaysFriction;
        float ux = forwardSlip / MathF.Max(fc.ExtremumSlip, 1e-4f);
        float uy = sidewaysSlip / MathF.Max(sc.ExtremumSlip, 1e-4f);
        float u = MathF.Sqrt(ux * ux + uy * uy);
        if (u < 1e-6f || !float.IsFinite(u)) { fx = fy = 0f; return; }
        fx = fc.Evaluate(u * fc.ExtremumSlip) * load * (ux / u);
        fy = -sc.Evaluate(u * sc.ExtremumSlip) * load * (uy / u);
    }

    void Spin(float motor, float dt, float inertia)
    {
        angularVelocity += motor / inertia * dt;
        ApplyBrake(dt, inertia);
        // A wheel in the air slowly loses its spin to bearings and air.
        if (!grounded) angularVelocity *= 1f - MathF.Min(0.5f * dt, 1f);
    }

    void ApplyBrake(float dt, float inertia)
    {
        float brake = MathF.Abs(BrakeTorque) * TorqueUnit / inertia * dt;
        angularVelocity = MathF.Abs(angularVelocity) <= brake ? 0f : angularVelocity - MathF.Sign(angularVelocity) * brake;
        if (!float.IsFinite(angularVelocity)) angularVelocity = 0f;
    }

    void MountOnBody(Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var t = Transform; t is not null && t != body; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        position *= body.LossyScale;
    }
}
