using System.Numerics;
using Kayma.Platform.Physics;

namespace Kayma.Game.Driving;

// Cars that touch take each other's grip away; the hit car also loses some of its spin and bounce.
public partial class VehicleControl
{
    static VehicleControl? OtherCar(Collision collision) =>
        collision.Collider.Transform.Root.SceneObject.GetComponent<VehicleControl>();

    protected override void OnCollisionBegin(Collision collision)
    {
        var other = OtherCar(collision);
        if (other is null) return;
        other.slip2 = Math.Clamp(collision.RelativeVelocity.Length(), 0f, 10f);
        var av = myRigidbody.AngularVelocity;
        myRigidbody.AngularVelocity = new Vector3(-av.X / 2f, av.Y / 2f, -av.Z / 2f);
        var v = myRigidbody.Velocity;
        myRigidbody.Velocity = new Vector3(v.X, v.Y / 2f, v.Z);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var other = OtherCar(collision);
        if (other is null) { againstScenery = true; return; }
        other.slip2 = 5f;
    }

    // Touching scenery since the last step (walls, containers, posts).
    bool againstScenery;
    const float PinnedSpeed = 5f, PinnedTurn = 20f;

    /// <summary>
    /// A car nosed into a wall presses on it with all its drive, and the wall's friction holds the nose: with the
    /// throttle and a steering key it swings the nose along the wall instead, so it can drive away.
    /// </summary>
    void PullAwayFromScenery()
    {
        bool pinned = againstScenery && speed < PinnedSpeed && accel > 0f && steerAmount != 0f;
        againstScenery = false;
        if (!pinned) return;
        myRigidbody.AddTorque(Vector3.Transform(Vector3.UnitY, myRigidbody.Rotation) * (MathF.Sign(steerAmount) * PinnedTurn), ForceMode.Acceleration);
    }
}
