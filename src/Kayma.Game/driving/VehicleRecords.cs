using System.Numerics;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Driving;

/// <summary>Where the car's inputs come from.</summary>
public enum ControlMode
{
    /// <summary>Keyboard and gamepad axes.</summary>
    simple = 1,
    /// <summary>The on-screen controls.</summary>
    touch = 2,
}

public class CarWheels
{
    public ConnectWheel wheels = new();
    public WheelSetting setting = new();
}

public class ConnectWheel
{
    public bool frontWheelDrive = true;
    public Transform frontRight = null!;
    public Transform frontLeft = null!;
    public bool backWheelDrive = true;
    public Transform backRight = null!;
    public Transform backLeft = null!;
}

public class WheelSetting
{
    public float Radius = 0.4f;
    /// <summary>The wheel's mass.</summary>
    public float Weight = 1000f;
    /// <summary>Suspension travel.</summary>
    public float Distance = 0.2f;
}

public class CarLights
{
    public Light[] brakeLights = [];
    public Light[] reverseLights = [];
}

public class CarSounds
{
    public AudioSource IdleEngine = null!;
    public AudioSource LowEngine = null!;
    public AudioSource HighEngine = null!;
    public AudioSource nitro = null!;
    public AudioSource switchGear = null!;
}

public class CarParticles
{
    /// <summary>Name of the tyre-smoke object template (a particle system and an audio source); null for none.</summary>
    public string? brakeParticlePerfab;
    public ParticleSystem shiftParticle1 = null!;
    public ParticleSystem shiftParticle2 = null!;
    public SceneObject?[] wheelParticle = new SceneObject?[4];
}

public class CarSetting
{
    /// <summary>Editor drawing only.</summary>
    public bool showNormalGizmos;
    public Transform? carSteer;
    public HitGround[] hitGround = [];
    public List<Transform> cameraSwitchView = [];
    public float springs = 25000f;
    public float dampers = 1500f;
    public float carPower = 120f;
    public float shiftPower = 150f;
    public float brakePower = 8000f;
    /// <summary>The rigid body's centre of mass.</summary>
    public Vector3 shiftCentre = new(0f, -0.8f, 0f);
    public float maxSteerAngle = 25f;
    public float shiftDownRPM = 1500f;
    public float shiftUpRPM = 2500f;
    public float idleRPM = 500f;
    public float stiffness = 2f;
    public bool automaticGear = true;
    public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
    public float LimitBackwardSpeed = 60f;
    public float LimitForwardSpeed = 220f;
}

/// <summary>A ground type, told apart by the tag of its colliders.</summary>
public class HitGround
{
    public string tag = "street";
    public bool grounded;
    public AudioSource? toprakyolsesi;
    public AudioClip? brakeSound;
    public AudioClip? groundSound;
    public Vector4 brakeColor = Vector4.One;
}

/// <summary>One wheel: its visible model and the wheel collider made for it.</summary>
public class WheelComponent
{
    public Transform wheel = null!;
    public WheelCollider collider = null!;
    public Vector3 startPos;
    public float rotation;
    public float rotation2;
    public float maxSteer;
    public bool drive;
    public float pos_y;
}
