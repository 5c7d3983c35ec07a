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

        // The mount's pose from the body's physics pose, not the drawn (interpolated) transform.
        var bt = rb.Transform;
        var invBodyRot = Quaternion.Inverse(bt.Rotation);
        var relPos = Vector3.Transform(Transform.Position - bt.Position, invBodyRot);
        var rot = rb.CurRotation * (invBodyRot * Transform.Rotation);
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

        TyreForces(forwardSlip, sidewaysSlip, load, out float fx, out float fy);
        // Friction never pushes harder than what stops the sliding within this step (stiff tyres at rest stay calm).
        float limitX = share * MathF.Abs(forwardSlip) / dt;
        float limitY = share * MathF.Abs(vLat) / dt;
        fx = Math.Clamp(fx, -limitX, limitX);
        fy = Math.Clamp(fy, -limitY, limitY);

        var push = up * load + fwd * fx + side * fy;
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
}
