using System.Numerics;
using Kayma.Platform.Physics;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

// The chase view's spring arm: a sphere the size of the near plane swept from the pivot toward the wanted spot,
// so the lens never pokes into a wall, a container or the hillside; and the drift framing.
public sealed partial class VehicleCamera
{
    /// <summary>Seconds the arm takes to spring back out once a wall is gone; pulling in is immediate.</summary>
    public float armLag = 0.45f;
    /// <summary>Share of the slip angle (velocity against heading) the chase offset turns by, so a slide is seen from its side.</summary>
    public float slipFollow = 0.4f;
    /// <summary>
    /// Degrees the lens tips down below the arm: the arm looks at the pivot above the roof, which would leave the car
    /// at the bottom edge of the picture; this lifts it toward the lower third.
    /// </summary>
    public float lookDown = 7f;
    /// <summary>The arm's length this frame, from the pivot to the camera.</summary>
    public float armLength = -1f;
    float armVelocity;

    /// <summary>
    /// How far the camera may stand from the pivot along the direction, at most <see cref="distance"/>: the sphere
    /// sweep stops where the lens would meet scenery (the player's own car is passed through).
    /// </summary>
    public float AdjustLineOfSight(Vector3 from, Vector3 direction) =>
        Physics.SphereCast(from, ArmRadius(), direction, distance, lineOfSightMask, myRigidbody, out var hit) ? hit.Distance : distance;

    /// <summary>Pulls the arm in at once to what is free, and lets it out toward that with lag.</summary>
    float ArmLength(float free, float dt)
    {
        if (armLength < 0f || free <= armLength)
        {
            armLength = free;
            armVelocity = 0f;
        }
        else armLength = MathF.Min(free, SmoothDamp(armLength, free, ref armVelocity, armLag, dt));
        return armLength;
    }

    /// <summary>A sphere around the camera that holds the near plane's corners, with a margin.</summary>
    float ArmRadius()
    {
        if (view is null) return 0.25f;
        float t = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        float corner = view.NearClip * MathF.Sqrt(1f + t * t * (1f + view.Aspect * view.Aspect));
        return MathF.Max(0.2f, corner * 1.25f);
    }

    /// <summary>The car's slip angle in degrees (its ground velocity's heading against its own), 0 when slow or reversing.</summary>
    float SlipAngle()
    {
        if (myRigidbody is null || target is null) return 0f;
        var v = myRigidbody.Velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (speed < 2f) return 0f;
        var f = Vector3.Transform(Vector3.UnitZ, target.Rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-4f) return 0f;
        float slip = DeltaAngle(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, MathF.Atan2(v.X, v.Z) * 180f / MathF.PI);
        // Backing up is not a slide: the camera stays behind the car.
        if (MathF.Abs(slip) > 100f) return 0f;
        return Clamp(slip, -70f, 70f) * InverseLerp(2f, 6f, speed);
    }
}
