/*
 * Holds the car's shared state and sets it up, and handles gear changes. OnCreate builds a
 * collider for each wheel model before anything else can use them, and Start links the fuel script
 * and pauses the engine loops. From then on Update takes the manual gear keys, while the physics
 * step reads and writes the same fields. Manual and automatic changes both go through ShiftUp and
 * ShiftDown, which share one lock-out time measured on the step clock.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Physics;

namespace Kayma.Game.Driving;

/// <summary>
/// Turns the player's inputs into the car's motion: four wheel colliders, an engine speed with a gearbox, a boost,
/// and the car's sounds, lights, smoke and wheel models. The car slides through one mechanism: tyre stiffness is
/// divided by <see cref="slip"/> + <see cref="slip2"/>.
/// </summary>
public partial class VehicleControl : NetworkedScript
{
    public Progress.yakıtkontrol? yakıtkontrolsınıfı;
    public PoliceLights? polisışığısınıfı;
    public NetworkViewComponent? pw;
    public bool doğmaesnasındaseslerikapat = false;
    public ControlMode controlMode = ControlMode.touch;
    /// <summary>
    /// When false, the pedals, steering and gear keys are ignored, but the physics step still runs.
    /// </summary>
    public bool activeControl;
    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public CarSounds carSounds = new();
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();
    public float steer;
    public float accel;
    public bool brake;
    /// <summary>
    /// Whether the boost may fire; it starts false, and the full charge in powerShift arms it on
    /// the first step.
    /// </summary>
    public bool shifmotor = false;
    /// <summary>
    /// The horsepower in use. Boost overwrites it with the normal or boosted power before the drive
    /// torque reads it.
    /// </summary>
    public float curTorque = 100f;
    public float powerShift = 100f;
    public bool shift;
    public float torque = 100f;
    /// <summary>
    /// Velocity length times 2.7, so it is never negative, even in reverse.
    /// </summary>
    public float speed;
    /// <summary>
    /// Starting below zero keeps the first step from being taken for a crash.
    /// </summary>
    public float lastSpeed = -10f;
    public bool shifting;
    /// <summary>
    /// Share of full torque for each efficiencyTableStep of engine speed, from standstill upward;
    /// it peaks at entries 7 and 8, which are 1750 and 2000 rpm.
    /// </summary>
    public float[] efficiencyTable = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    public float efficiencyTableStep = 250f;
    public float Pitch;
    public float PitchDelay;
    public float shiftTime;
    public float shiftDelay;
    /// <summary>
    /// Index into the gear ratios. 0 serves as both reverse and neutral, told apart by NeutralGear;
    /// 1 and up are forward.
    /// </summary>
    public int currentGear = 0;
    public bool NeutralGear = true;
    public float motorRPM;
    public bool Backward;
    public float accelFwd;
    /// <summary>
    /// Used only while accelFwd is 0, and passed on with its sign, so it must be negative to brake
    /// or reverse.
    /// </summary>
    public float accelBack;
    public float steerAmount;
    public float wantedRPM;
    public float w_rotate;
    /// <summary>
    /// Lasting slip from driving style and crashes; slip2 is the short-lived part from touching
    /// other cars. Their sum divides the tyre stiffness.
    /// </summary>
    public float slip;
    public float slip2;
    public SceneObject?[] Particle = new SceneObject?[4];
    public Vector3 steerCurAngle;
    public RigidBody myRigidbody = null!;
    public WheelComponent[] wheels = [];

    const float Dt = GameTime.FixedStep;

    protected override void OnCreate()
    {
        // An automatic has no neutral: it starts in gear 0 as reverse, and the first forward
        // throttle shifts it to 1.
        if (carSetting.automaticGear) NeutralGear = false;
        myRigidbody = GetComponent<RigidBody>()!;
        var w = carWheels.wheels;
        // The order is relied on elsewhere: indexes 0 and 1 are the front axle, 2 and up the rear.
        // The rear wheels get a lock of 0, so they do not steer.
        wheels =
        [
            SetWheelComponent(w.frontRight, carSetting.maxSteerAngle, w.frontWheelDrive),
            SetWheelComponent(w.frontLeft, carSetting.maxSteerAngle, w.frontWheelDrive),
            SetWheelComponent(w.backRight, 0f, w.backWheelDrive),
            SetWheelComponent(w.backLeft, 0f, w.backWheelDrive),
        ];
        if (carSetting.carSteer is not null) steerCurAngle = carSetting.carSteer.LocalEulerAngles;
        var ws = carWheels.setting;
        foreach (var wheel in wheels)
        {
            var c = wheel.collider;
            c.SuspensionDistance = ws.Distance;
            c.SuspensionSpring = c.SuspensionSpring with { Spring = carSetting.springs, Damper = carSetting.dampers };
            c.Radius = ws.Radius;
            c.Mass = ws.Weight;
            c.ForwardFriction = c.ForwardFriction with { AsymptoteValue = 5000f, ExtremumSlip = 2f, AsymptoteSlip = 20f, Stiffness = carSetting.stiffness };
            // The sideways asymptote is set only here; WheelPass changes other parts of the curve
            // and keeps these values.
            c.SidewaysFriction = c.SidewaysFriction with { AsymptoteValue = 7500f, AsymptoteSlip = 2f, Stiffness = carSetting.stiffness };
        }
    }

    WheelComponent SetWheelComponent(Transform wheel, float maxSteer, bool drive)
    {
        // The collider sits on its own object, at the wheel model's place but with the car's
        // angles, so turning the model does not turn the physics. Its local position becomes the
        // model's upper limit and the axle position for the slide angles.
        var o = new SceneObject(Engine, wheel.Name + "WheelCollider", Transform);
        o.Transform.Position = wheel.Position;
        o.Transform.EulerAngles = Transform.EulerAngles;
        var collider = o.AddComponent(new WheelCollider());
        return new WheelComponent
        {
            wheel = wheel,
            collider = collider,
            drive = drive,
            maxSteer = maxSteer,
            pos_y = o.Transform.LocalPosition.Y,
            startPos = o.Transform.LocalPosition,
        };
    }

    protected override void Start()
    {
        pw = GetComponent<NetworkViewComponent>();
        yakıtkontrolsınıfı = Engine.Find("yakıt kontrol")?.GetComponent<Progress.yakıtkontrol>();
        // Only the local player's car, or a car without a network view, registers itself with the
        // fuel script, so remote cars do not take it over.
        if (yakıtkontrolsınıfı is not null && (pw?.View is null || pw.IsMine)) yakıtkontrolsınıfı.araçkontrolsınıfı = this;
        polisışığısınıfı = SceneObject.GetComponentInChildren<PoliceLights>(true);
        // The second ground entry must exist; its sound is taken from the clip of another source.
        var dirt = carSetting.hitGround[1];
        dirt.groundSound = dirt.toprakyolsesi?.Clip;
        carSounds.IdleEngine.Pause();
        carSounds.LowEngine.Pause();
        carSounds.HighEngine.Pause();
    }

    protected override void Update()
    {
        if (Engine.Store is not null) driftAssist = PlayerSettings.DriftAssist;
        // Stopped time (the pause menu, photo mode) takes no gear change: Page Up and Down are the photo's exposure there.
        if (carSetting.automaticGear || !activeControl || Time.TimeScale == 0f) return;
        if (Input.WasPressed(Key.PageUp)) ShiftUp();
        if (Input.WasPressed(Key.PageDown)) ShiftDown();
    }

    // The car's own game clock, advanced by its physics steps: the lock-out only compares this clock with itself, and
    // the automatic gearbox, which shifts inside a step, then shifts on the same step at any frame rate.
    float stepClock;
    float Now => stepClock;

    public void ShiftUp()
    {
        float now = Now;
        // A change asked for during the lock-out is dropped, not queued.
        if (now < shiftDelay) return;
        if (currentGear >= carSetting.gears.Length - 1) return;
        carSounds.switchGear?.Play();
        // A manual box climbs from reverse to neutral and then to first, one press each; reverse
        // and neutral share gear 0, so only the flag changes at first.
        if (!carSetting.automaticGear && currentGear == 0)
        {
            if (!NeutralGear) NeutralGear = true;
            else { currentGear = 1; NeutralGear = false; }
        }
        else currentGear++;
        // An upshift blocks further changes for a second, a downshift for only 0.1, so quick
        // downshifts are possible.
        shiftDelay = now + 1.0f;
        shiftTime = 1.5f;
    }

    public void ShiftDown()
    {
        float now = Now;
        if (now < shiftDelay) return;
        // Gear 0 without neutral is reverse, the lowest position. OnCreate and SetAutomaticGear
        // clear the flag for an automatic, so this also keeps its gear from going below 0.
        if (currentGear <= 0 && !NeutralGear) return;
        carSounds.switchGear?.Play();
        if (!carSetting.automaticGear)
        {
            // The way down mirrors the way up: first to neutral, then neutral to reverse.
            if (currentGear == 0) NeutralGear = false;
            else if (currentGear == 1) { if (!NeutralGear) { currentGear = 0; NeutralGear = true; } }
            else currentGear--;
        }
        else currentGear--;
        // Mutes the high engine loop's rise for 20 steps of EngineSounds; it does not delay the
        // change itself.
        shiftTime = 2.0f;
        shiftDelay = now + 0.1f;
    }
}
