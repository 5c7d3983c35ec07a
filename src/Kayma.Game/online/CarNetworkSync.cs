using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Effects;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Physics;
using Kayma.Protocol;

namespace Kayma.Game.Online;

/// <summary>
/// Keeps a networked car in step across clients. The owner's copy sends its body's state and the driver's inputs.
/// Every other copy runs the same controller with those inputs, so its wheels, smoke, lights and sounds follow the
/// driver, while its body is steered toward the owner's interpolated pose in each physics step: the copy stays a
/// solid body that the cars around it can hit.
/// </summary>
public sealed class CarNetworkSync : Script
{
    /// <summary>Farther than this from the owner's pose (a respawn, a late start) the copy jumps instead of gliding.</summary>
    public const float SnapDistance = 6f;
    /// <summary>Per second: how fast a copy closes its distance to the owner's pose on top of the owner's velocity.</summary>
    public const float PositionGain = 8f, RotationGain = 8f;

    NetworkViewComponent? view;
    VehicleControl? car;
    RigidBody? body;
    bool remote;

    public bool IsRemote => remote;
    /// <summary>How often this copy had to jump to the owner's pose.</summary>
    public int Snaps { get; private set; }

    protected override void Start()
    {
        view = GetComponent<NetworkViewComponent>();
        car = GetComponent<VehicleControl>();
        body = GetComponent<RigidBody>();
        if (view?.View is null || body is null) return;
        if (view.IsMine)
        {
            view.Capture = Capture;
            return;
        }
        remote = true;
        view.FollowEachFrame = false;
        // The scene's marks equip the wheels they find on their first frame; a car that comes later joins them here.
        if (Engine.FindComponents<Skidmarks>() is [{ skidmake: true }, ..])
            foreach (var wheel in SceneObject.GetComponentsInChildren<WheelCollider>())
                if (wheel.SceneObject.GetComponent<WheelSkidmarks>() is null) wheel.SceneObject.AddComponent(new WheelSkidmarks());
        // The owner puts its own car back inside the map; a copy only follows.
        if (GetComponent<sınır>() is { } boundary) boundary.Enabled = false;
        // A copy is neither blinked in by a camera nor fuelled by this game, so its engine runs from the start.
        if (car is null) return;
        car.doğmaesnasındaseslerikapat = true;
        car.carSounds.IdleEngine.UnPause();
        car.carSounds.LowEngine.UnPause();
        car.carSounds.HighEngine.UnPause();
    }

    ObjectState Capture() => new()
    {
        Position = body!.Position,
        Rotation = body.Rotation,
        Velocity = body.Velocity,
        AngularVelocity = body.AngularVelocity,
        Extra = car is null ? [] : (car.Inputs() with { Lights = car.polisışığısınıfı is { activeLight: true } }).Encode(),
    };

    protected override void FixedUpdate()
    {
        if (!remote || body is null || !view!.TrySample(out var s)) return;
        if (car is not null)
        {
            var inputs = CarInputs.Decode(s.Extra);
            car.SetInputs(inputs);
            if (car.polisışığısınıfı is { } lights) lights.activeLight = inputs.Lights;
        }
        // The server refuses such a state; a copy still never takes one in, it stays where it is.
        if (!Finite(s.Position) || !Finite(s.Velocity) || !Finite(s.AngularVelocity)
            || !Finite(new Vector4(s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W)) || s.Rotation.LengthSquared() < 1e-6f)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        var error = s.Position - body.Position;
        if (error.LengthSquared() > SnapDistance * SnapDistance)
        {
            Snaps++;
            Transform.SetPositionAndRotation(s.Position, Quaternion.Normalize(s.Rotation));
            body.Velocity = s.Velocity;
            body.AngularVelocity = s.AngularVelocity;
            return;
        }
        body.Velocity = s.Velocity + error * PositionGain;
        body.AngularVelocity = s.AngularVelocity + RotationError(body.Rotation, s.Rotation) * RotationGain;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Vector4 v) => Finite(new Vector3(v.X, v.Y, v.Z)) && float.IsFinite(v.W);

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as an axis scaled by its angle in radians (world frame).</summary>
    public static Vector3 RotationError(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sin = axis.Length();
        if (sin < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return axis / sin * angle;
    }
}
