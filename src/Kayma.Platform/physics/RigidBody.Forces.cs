/*
 * Turns pushes on a dynamic body into changes of its Jitter velocities. Force and Acceleration
 * modes add to sums that ApplyAccumulated spends over dt and then clears, while Impulse and
 * VelocityChange alter the velocity at once. MovePosition instead gives a kinematic body the
 * velocity that carries it to its target.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Kayma.Platform.Physics;

// Forces gather during the step and become velocity changes just before Jitter integrates, so they act at once.
public sealed partial class RigidBody
{
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !f.IsFinite()) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            // Multiplied by mass because ApplyAccumulated divides by it: 3 m/s² on 1000 kg adds
            // 3000 N.
            case ForceMode.Acceleration: force += f * mass; break;
            case ForceMode.Impulse: Body.Velocity = (Body.Velocity.ToV() + f / mass).ToJ(); break;
            case ForceMode.VelocityChange: Body.Velocity = (Body.Velocity.ToV() + f).ToJ(); break;
        }
        if (!Body.IsActive) Body.SetActivationState(true);
    }

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !f.IsFinite() || !worldPoint.IsFinite()) return;
        AddForce(f, mode);
        // The arm starts at the centre of mass, where Jitter keeps the body: 10 N along +Y, 2 m
        // out along +X, gives 20 N·m about +Z.
        var r = worldPoint - Body.Position.ToV();
        AddTorque(Vector3.Cross(r, f), mode);
    }

    /// <summary>Newton-metres about world axes (or their impulse and mass-free forms).</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !t.IsFinite()) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            // Summed apart from torque, since it must skip the inverse inertia.
            case ForceMode.Acceleration: angularAcceleration += t; break;
            case ForceMode.Impulse: Body.AngularVelocity += JVector.Transform(t.ToJ(), Body.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: Body.AngularVelocity += t.ToJ(); break;
        }
        if (!Body.IsActive) Body.SetActivationState(true);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>Moves a kinematic body to a pose by the next step, pushing what lies in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is null) { Transform.Position = position; return; }
        if (!isKinematic) { Transform.Position = position; return; }
        // The caller gives the object's origin, but Jitter moves the centre of mass, so the
        // rotated offset is added.
        var target = position + Vector3.Transform(centerOfMass, CurRotation);
        Body.Velocity = ((target - Body.Position.ToV()) / Engine.GameTime.FixedStep).ToJ();
    }

    internal void ApplyAccumulated(float dt)
    {
        if (Body is null) return;
        if (force != Vector3.Zero) Body.Velocity += (force * (dt / mass)).ToJ();
        if (torque != Vector3.Zero) Body.AngularVelocity += JVector.Transform(torque.ToJ(), Body.Data.InverseInertiaWorld) * dt;
        if (angularAcceleration != Vector3.Zero) Body.AngularVelocity += (angularAcceleration * dt).ToJ();
        ClearAccumulated();
        // Drag as a per-second loss, independent of Jitter's own per-step damping.
        if (Drag > 0f) Body.Velocity *= 1f / (1f + Drag * dt);
        // The divisor keeps the factor between 0 and 1, so strong drag cannot reverse the spin:
        // drag 50 over 0.02 s halves it.
        if (AngularDrag > 0f) Body.AngularVelocity *= 1f / (1f + AngularDrag * dt);
    }
}
