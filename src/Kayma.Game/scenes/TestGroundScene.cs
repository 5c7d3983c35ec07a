using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes;

/// <summary>
/// A proving ground for the cars (not a map): a long asphalt runway, a dirt patch and a concrete apron beside it,
/// a ramp and a wall.
/// With a car template name it spawns that car on keyboard control at <see cref="Spawn"/>.
/// </summary>
public static class TestGroundScene
{
    public const string Name = "testground";
    public static readonly Vector3 Spawn = new(0f, 1.2f, 0f);
    /// <summary>The runway: 80 m wide, from z = −100 to z = 3900.</summary>
    public const float RunwayWidth = 80f, RunwayStart = -100f, RunwayLength = 4000f;
    public static readonly Vector3 DirtCenter = new(-90f, 0f, 60f);
    public static readonly Vector3 WallCenter = new(25f, 1.5f, 60f);
    public static readonly Vector3 RampCenter = new(-25f, 0f, 120f);
    /// <summary>An untagged concrete apron beside the runway: a ground no car's ground types name.</summary>
    public static readonly Vector3 ConcreteCenter = new(60f, 0f, 300f);
    /// <summary>Puddles on the runway ahead of the spawn, to try the reflection on.</summary>
    public static readonly Vector3 WetPatchCenter = new(-8f, 0f, 40f);

    /// <summary>"testground" with the police car, and "testground0".."testground2" with each car by index.</summary>
    public static void Register(Kayma.Platform.Engine.Engine engine, string? car = null)
    {
        engine.Scenes.Register(Name, ctx => Build(ctx, car ?? CarTemplates.SinglePlayer[0]));
        for (int i = 0; i < CarTemplates.SinglePlayer.Length; i++)
        {
            var template = CarTemplates.SinglePlayer[i];
            engine.Scenes.Register(Name + i, ctx => Build(ctx, template));
        }
    }

    public static void Build(SceneBuildContext ctx, string? car)
    {
        var engine = ctx.Engine;
        if (engine.Physics is null) engine.Physics = new PhysicsWorld(engine);

        Slab(engine, "asphalt", CarTemplates.StreetTag, new Vector3(0, -0.5f, RunwayStart + RunwayLength / 2f), new Vector3(RunwayWidth, 1f, RunwayLength), new(0.25f, 0.25f, 0.27f, 1));
        Slab(engine, "dirt", CarTemplates.DirtTag, DirtCenter + new Vector3(0, -0.5f, 0), new Vector3(100f, 1f, 120f), new(0.5f, 0.38f, 0.24f, 1));
        Slab(engine, "concrete", "Untagged", ConcreteCenter + new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 400f), new(0.62f, 0.62f, 0.6f, 1));
        Slab(engine, "wall", "Untagged", WallCenter, new Vector3(1f, 3f, 40f), new(0.7f, 0.7f, 0.7f, 1));
        var ramp = Slab(engine, "ramp", CarTemplates.StreetTag, RampCenter, new Vector3(8f, 0.6f, 14f), new(0.6f, 0.55f, 0.5f, 1));
        ramp.Transform.EulerAngles = new Vector3(-12f, 0f, 0f);

        var sun = new SceneObject(engine, "sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });

        Kayma.Game.Effects.SkidmarkObject.Build(engine);
        Kayma.Game.Effects.WetPatch.Build(engine, "wet patch", WetPatchCenter, new Vector2(16f, 24f));

        var camera = new SceneObject(engine, "Main Camera");
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = 60f });
        ctx.Progress(0.5f);

        if (car is null) return;
        var spawned = engine.Instantiate(car, Spawn, Quaternion.Identity);
        if (spawned?.GetComponent<VehicleControl>() is { } vc)
        {
            vc.controlMode = ControlMode.simple;
            vc.activeControl = true;
            vc.doğmaesnasındaseslerikapat = true;
            camera.AddComponent(new TestGroundCamera { target = spawned.Transform });
            spawned.AddComponent(new TestGroundEngineOn { car = vc });
        }
    }

    static SceneObject Slab(Kayma.Platform.Engine.Engine engine, string name, string tag, Vector3 center, Vector3 size, Vector4 color)
    {
        var o = new SceneObject(engine, name) { Tag = tag };
        o.Transform.Position = center;
        o.AddComponent(new BoxCollider { Size = size });
        o.AddComponent(new MeshRenderer { Mesh = new LowPolyMesh().Box(Vector3.Zero, size, color).ToMesh(name), Material = new Material { Name = name }, CastShadows = false });
        return o;
    }
}

/// <summary>A plain chase view for trying the cars by hand; the game's own chase camera comes with the maps.</summary>
public sealed class TestGroundCamera : Script
{
    public Transform? target;
    public Vector3 offset = new(0f, 2.6f, -7f);

    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive) return;
        // Follow the direction of travel, not the heading, so a slide shows from behind.
        var body = target.SceneObject.GetComponent<RigidBody>();
        var flat = body is not null && body.Velocity.Length() > 3f ? body.Velocity with { Y = 0f } : target.Forward with { Y = 0f };
        var yaw = flat.LengthSquared() > 1e-4f ? Transform.LookRotation(flat, Vector3.UnitY) : Quaternion.Identity;
        var wanted = target.Position + Vector3.Transform(offset, yaw);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, Math.Clamp(Time.DeltaTime * 6f, 0f, 1f));
        Transform.LookAt(target.Position + new Vector3(0, 1f, 0));
    }
}

/// <summary>The test ground has no fuel component to start the engine sounds, so this does once the car has started.</summary>
public sealed class TestGroundEngineOn : Script
{
    public VehicleControl? car;

    protected override void Start()
    {
        if (car is null) return;
        car.carSounds.IdleEngine.UnPause();
        car.carSounds.LowEngine.UnPause();
        car.carSounds.HighEngine.UnPause();
    }
}
