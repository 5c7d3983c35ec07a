using System.Numerics;

namespace Kayma.Game.Effects;

// The physics reports a wall hit's begin a step after the solver already stopped the car, with the velocity
// left after the impact; the car's own velocity of the last steps gives back the speed it hit with.
public sealed partial class VehicleDamage
{
    Vector3 stepVelocity0, stepVelocity1;

    protected override void FixedUpdate()
    {
        if (body is null) return;
        stepVelocity1 = stepVelocity0;
        stepVelocity0 = body.Velocity;
    }

    /// <summary>The largest of the reported relative velocity and the car's last two pre-step velocities against the other body.</summary>
    Vector3 ImpactVelocity(Vector3 reported, Vector3 otherVelocity)
    {
        var best = reported;
        foreach (var mine in (ReadOnlySpan<Vector3>)[stepVelocity0, stepVelocity1])
        {
            var v = mine - otherVelocity;
            if (v.LengthSquared() > best.LengthSquared()) best = v;
        }
        return best;
    }
}
