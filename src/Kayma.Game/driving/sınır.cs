using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Driving;

/// <summary>
/// Puts its car back on the map's respawn point when it touches a trigger named "sınır": stopped, upright and
/// facing the way the respawn point faces.
/// </summary>
public sealed class sınır : Script
{
    public const string BoundaryName = "sınır";
    public const string RespawnName = "yenidendoğmakonumu";
    /// <summary>Brake torque that stops any wheel spin within one step.</summary>
    const float LockTorque = 1e7f;

    public Transform? yenidendoğmakonumu;
    bool settle;
    // The car's wheels, found once: a respawn mid-drive looks for nothing.
    List<WheelCollider> wheels = [];

    protected override void Start()
    {
        yenidendoğmakonumu = Engine.Find(RespawnName)?.Transform;
        wheels = SceneObject.GetComponentsInChildren<WheelCollider>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name != BoundaryName) return;
        Log.Info("girdi");
        if (yenidendoğmakonumu is null) return;
        var ahead = yenidendoğmakonumu.Forward with { Y = 0f };
        var heading = ahead.LengthSquared() > 1e-8f ? Transform.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY) : Quaternion.Identity;
        Transform.SetPositionAndRotation(yenidendoğmakonumu.Position, heading);
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        // A stop from speed is not a crash: the controller would otherwise soften the tyres as after one.
        if (GetComponent<VehicleControl>() is { } car) car.lastSpeed = 0f;
        settle = true;
    }

    /// <summary>
    /// The wheels still spin as fast as the chase left them, and that spin would launch the stopped car: for the
    /// first step they are locked and lose their drive. This component comes after the controller on the car, so
    /// its step has the last word on the wheels' torques.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!settle) return;
        settle = false;
        foreach (var wheel in wheels)
        {
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = LockTorque;
        }
    }
}
