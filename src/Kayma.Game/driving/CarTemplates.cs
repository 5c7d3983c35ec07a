/*
 * Registers builders for the cars and their tyre smoke, and assembles a car when its template is
 * created. Build starts from the visual model and adds body, colliders, sounds, the controller and
 * the extras in turn; the sounds, lights, flames and camera spots are made along the way because
 * the controller holds references to them. One index selects the model, the tuning, the clips and
 * the template names, so all of these must keep the same car order.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Driving;

/// <summary>The car object templates: index 0 the police car, 1 the old car, 2 the rally car.</summary>
public static partial class CarTemplates
{
    public const string CarTag = "araç";
    public const string StreetTag = "street";
    public const string DirtTag = "toprak";
    /// <summary>
    /// Both the name the smoke is registered under and the name the controller gets as its brake
    /// particle, so the two cannot drift apart.
    /// </summary>
    public const string TyreSmoke = "lastik dumanı";

    /// <summary>Single-player templates by car index.</summary>
    public static readonly string[] SinglePlayer = ["polisarabası", "eskiaraba", "ralliarabası"];
    /// <summary>Templates of the networked copies, by car index.</summary>
    public static readonly string[] Online = ["polisarabasıonline", "eskiarabaonline", "ralliarabasıonline"];

    /// <summary>
    /// Goes by the length of SinglePlayer and reads Online at the same index, so Online needs at
    /// least as many names.
    /// </summary>
    public static void Register(Kayma.Platform.Engine.Engine engine)
    {
        engine.Templates.Register(TyreSmoke, BuildTyreSmoke);
        for (int i = 0; i < SinglePlayer.Length; i++)
        {
            // The builders run later and would all see the loop variable's final value, 3, if they
            // captured i; the copy gives each its own index.
            int index = i;
            engine.Templates.Register(SinglePlayer[i], e => Build(e, index));
            engine.Templates.Register(Online[i], e => Build(e, index, online: true));
        }
    }

    /// <summary>
    /// A drivable car: the model, its body and colliders, the controller, sounds, lights and particles; with
    /// <paramref name="online"/>, also its network view and name tag.
    /// </summary>
    public static SceneObject Build(Kayma.Platform.Engine.Engine engine, int index, bool online = false)
    {
        var model = CarModels.Build(engine, index);
        var root = model.Root;
        var shape = model.Shape;
        root.Tag = CarTag;
        root.AddComponent(new RigidBody { Mass = Tuning[index].Mass, AngularDrag = 0.1f, Friction = 0.2f });
        // Height of the body's upper face above the car's origin; the lower face is at -0.45. With
        // a body height of 0.8, top is 0.35 and the box centre -0.05.
        float top = -0.45f + shape.BodyHeight;
        root.AddComponent(new BoxCollider { Size = new Vector3(shape.Width, shape.BodyHeight, shape.Length), Center = new Vector3(0, -0.45f + shape.BodyHeight / 2f, 0) });
        // The cabin box stands directly on the body box, 0.3 narrower than the body and 0.3
        // shorter than the cabin, shifted along the car by CabinShift.
        root.AddComponent(new BoxCollider { Size = new Vector3(shape.Width - 0.3f, shape.CabinHeight, shape.CabinLength - 0.3f), Center = new Vector3(0, top + shape.CabinHeight / 2f, shape.CabinShift) });

        var clips = CarSoundHookup.For(index);
        // Adds a looping source to the car itself and returns it, so the controller can be given
        // the reference.
        AudioSource Loop(AudioClip clip, bool play) => root.AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnEnable = play, Spatial = true, MaxDistance = 60f });
        var sounds = new CarSounds
        {
            IdleEngine = Loop(clips.Idle, true),
            LowEngine = Loop(clips.Low, true),
            HighEngine = Loop(clips.High, true),
            nitro = Loop(clips.Boost, false),
            switchGear = root.AddComponent(new AudioSource { Clip = clips.GearChange, Spatial = true }),
        };
        // The high engine loop plays from the start but unheard, until something raises its
        // volume; the boost loop is silent and does not start by itself either.
        sounds.HighEngine.Volume = 0f;
        sounds.nitro.Volume = 0f;
        // Kept out of CarSounds: it goes to the dirt entry of hitGround below as that surface's
        // rolling sound.
        var dirtSource = Loop(clips.Dirt, false);

        // The initializer reads two exhausts, so a model must supply at least that many. The
        // ground entries tell surfaces apart by tag, each with its own brake sound and smoke
        // colour; asphalt is given as a clip, dirt as a ready source.
        var vc = new VehicleControl
        {
            controlMode = ControlMode.touch,
            activeControl = true,
            carSounds = sounds,
            carWheels = new CarWheels
            {
                wheels = new ConnectWheel { frontRight = model.FrontRight, frontLeft = model.FrontLeft, backRight = model.BackRight, backLeft = model.BackLeft },
                setting = new WheelSetting { Radius = shape.WheelRadius },
            },
            carLights = new CarLights
            {
                brakeLights = [.. model.BrakeLights.Select(t => AddLight(t, new Vector4(1f, 0.1f, 0.05f, 1f)))],
                reverseLights = [.. model.ReverseLights.Select(t => AddLight(t, new Vector4(1f, 1f, 0.95f, 1f)))],
            },
            carParticles = new CarParticles
            {
                brakeParticlePerfab = TyreSmoke,
                shiftParticle1 = BoostFlame(model.Exhausts[0]),
                shiftParticle2 = BoostFlame(model.Exhausts[1]),
            },
            carSetting = Tuning[index].Apply(new CarSetting
            {
                carSteer = model.SteeringWheel,
                hitGround =
                [
                    new HitGround { tag = StreetTag, grounded = false, brakeSound = clips.Squeal, groundSound = clips.Asphalt, brakeColor = new Vector4(0.85f, 0.85f, 0.85f, 0.8f) },
                    new HitGround { tag = DirtTag, grounded = true, toprakyolsesi = dirtSource, brakeSound = clips.Dirt, brakeColor = new Vector4(0.55f, 0.42f, 0.28f, 0.8f) },
                ],
                cameraSwitchView = [CameraSpot(root, "kamera1", new Vector3(0, 1.3f, 0.2f)), CameraSpot(root, "kamera2", new Vector3(0, 3.5f, -9f))],
            }),
        };
        root.AddComponent(vc);
        Kayma.Game.Effects.CarDamage.Equip(root);
        root.AddComponent(new sınır());
        // A model without light bar pieces gets no police light component.
        if (model.LightBar.Length > 0) PoliceLightBar.Attach(root, model.LightBar);
        // Passes the roof height: with top at 0.35 and a cabin 0.5 high, that is 0.85 above the
        // origin.
        if (online) Kayma.Game.Online.OnlineCar.Equip(root, top + shape.CabinHeight);
        return root;
    }

    /// <summary>
    /// The light starts disabled and at zero intensity; the controller holds it in carLights. It
    /// casts no shadows and does not light its own object.
    /// </summary>
    static Light AddLight(Transform at, Vector4 color) =>
        at.SceneObject.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = 0f, Range = 2.5f, Enabled = false, Shadows = false, LightsOwnObject = false });

    /// <summary>
    /// Turns the exhaust's own transform, since the particle system sits on that object and emits
    /// along its axes.
    /// </summary>
    static ParticleSystem BoostFlame(Transform exhaust)
    {
        // Flames leave backwards: the emitter's up axis points along the car's -Z.
        exhaust.LocalRotation = Transform.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        // Nothing is emitted at a rate of 0. With a lifetime of 0.25 s, the cap of 40 particles is
        // enough for a steady 160 a second.
        return exhaust.SceneObject.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f, StartColor = new Vector4(1f, 0.55f, 0.1f, 1f), EndColor = new Vector4(1f, 0.2f, 0f, 0f),
            StartLifetime = 0.25f, StartSize = 0.25f, EndSize = 0.05f, StartSpeed = 6f, ConeAngle = 8f,
            Acceleration = Vector3.Zero, MaxParticles = 40, WorldSpace = true, Additive = true,
        });
    }

    /// <summary>
    /// Creates an empty child of the car, so the position is in the car's own axes and moves with
    /// it: -9 on Z is nine units behind. The order of the spots in cameraSwitchView is the order of
    /// the views.
    /// </summary>
    static Transform CameraSpot(SceneObject root, string name, Vector3 at)
    {
        var o = new SceneObject(root.Engine, name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Builds the smoke with emission off, so a new instance shows nothing until it is switched on.
    /// </summary>
    static SceneObject BuildTyreSmoke(Kayma.Platform.Engine.Engine engine)
    {
        var o = new SceneObject(engine, "WheelParticle");
        // At 35 particles a second living 1.6 s, about 56 are alive at once, just under the cap of
        // 60; raising the rate or the lifetime means raising the cap as well.
        o.AddComponent(new ParticleSystem
        {
            Emitting = false, EmissionRate = 35f, StartColor = new Vector4(0.85f, 0.85f, 0.85f, 0.8f), EndColor = new Vector4(1f, 1f, 1f, 0f),
            StartLifetime = 1.6f, StartSize = 0.5f, EndSize = 2.8f, StartSpeed = 1.2f, ConeAngle = 40f,
            Acceleration = new Vector3(0, 0.6f, 0), Damping = 0.8f, MaxParticles = 60, WorldSpace = true,
        });
        // No clip is set here; the brake sounds differ by surface and are held in the hitGround
        // entries.
        o.AddComponent(new AudioSource { Loop = true, Spatial = true, MaxDistance = 50f });
        return o;
    }
}
