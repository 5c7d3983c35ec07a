using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The showroom: a dark glossy floor, a turntable on a plinth under the car, a curved wall round it and studio lights.</summary>
public static class ShowroomStage
{
    public static readonly Vector3 SpotPosition = new(0f, 0.18f, 0f);

    /// <summary>Builds the stage; returns the main camera and the car spot.</summary>
    public static (Camera Camera, Transform Spot) Build(Engine engine)
    {
        var world = RenderWorld.Of(engine).Settings;
        // Low ambient, so the lights below model the body: a lit side, a darker side, a bright edge behind.
        world.AmbientSky = new Vector3(0.22f, 0.24f, 0.3f);
        world.AmbientGround = new Vector3(0.08f, 0.07f, 0.07f);
        world.Fog = true;
        world.FogColor = new Vector3(0.05f, 0.06f, 0.09f);
        world.FogStart = 18f;
        world.FogEnd = 60f;

        var stage = new SceneObject(engine, "showroom", null);
        // The floor reflects the car and the stage; the turntable and the backdrop are combined below.
        var floorObject = new SceneObject(engine, "showroom floor", stage.Transform);
        var floorMaterial = new Material { Name = "showroom floor", Shader = ShaderKind.Reflective, Color = new Vector4(0.09f, 0.1f, 0.13f, 1f), Smoothness = 0.85f };
        // Only as wide as the wall round it: past the wall no floor shows, and every reflective pixel costs.
        floorObject.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Plane(29f, 29f, 4, 4), Material = floorMaterial, CastShadows = false });
        // The turntable's top is the mirror's plane: the car stands on it, and the floor a hand lower shares the image.
        var mirror = new SceneObject(engine, "showroom mirror", stage.Transform);
        mirror.Transform.LocalPosition = new Vector3(0f, 0.161f, 0f);
        mirror.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(3.39f, 0.002f, 64), Material = floorMaterial, CastShadows = false });
        var (set, lights) = ShowroomBackdrop.Build();
        var floor = stage.AddComponent(new MeshRenderer { Mesh = set, CastShadows = false });
        floor.Material.Smoothness = 0.85f;
        // The table's band, the floor's halo and the wall's strips shine of themselves, so they glow where the quality has it.
        var glow = new SceneObject(engine, "showroom lights", stage.Transform);
        glow.AddComponent(new MeshRenderer { Mesh = lights, Material = new Material { Name = "showroom lights", Shader = ShaderKind.Unlit }, CastShadows = false });

        RotationArea(engine, stage);

        var spot = new SceneObject(engine, "araçsahnedekikonumu", stage.Transform);
        spot.Transform.LocalPosition = SpotPosition;
        // The car faces the camera, turned a little, so its front and one side show.
        spot.Transform.LocalEulerAngles = new Vector3(0f, 215f, 0f);

        // A soft top light in place of a sun; a warm key from the camera's left, a cool low fill from its right,
        // a white rim and a blue kicker from behind that draw the outline against the dark wall.
        var sun = new SceneObject(engine, "sun", stage.Transform);
        sun.Transform.EulerAngles = new Vector3(72f, 20f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Vector4(1f, 0.97f, 0.94f, 1f), Intensity = 0.6f });
        PointLight(engine, stage, "key", new Vector3(-5.2f, 4.2f, -1.2f), new Vector4(1f, 0.84f, 0.66f, 1f), 2.2f, 13f);
        PointLight(engine, stage, "fill", new Vector3(4.6f, 1.6f, -2.4f), new Vector4(0.45f, 0.62f, 1f, 1f), 1.0f, 11f);
        PointLight(engine, stage, "rim", new Vector3(1.5f, 3.8f, 5.5f), new Vector4(1f, 1f, 1f, 1f), 3.2f, 12f);
        PointLight(engine, stage, "kicker", new Vector3(-5f, 1.4f, 3.5f), new Vector4(0.35f, 0.55f, 1f, 1f), 2.2f, 10f);

        var camObj = new SceneObject(engine, "Main Camera", null) { Tag = "MainCamera" };
        var camera = camObj.AddComponent(new Camera
        {
            IsMain = true,
            FieldOfView = 42f,
            NearClip = 0.1f,
            FarClip = 120f,
            ClearColor = new Vector4(0.04f, 0.05f, 0.08f, 1f),
        });
        // Where the orbit camera puts it on a first visit: 18° down, 7.5 m from the car, 1 m up.
        camObj.Transform.EulerAngles = new Vector3(18f, 0f, 0f);
        camObj.Transform.Position = SpotPosition - camObj.Transform.Forward * 7.5f + new Vector3(0, 1f, 0);
        camObj.AddComponent(new Kayma.Game.Effects.düzlemselyansıma { yansıtmadüzlemi = mirror, zeminmateryali = floorMaterial, yansımaayarı = 0.65f });
        return (camera, spot.Transform);
    }

    /// <summary>The floor and a ring around the stage: a drag that starts on them orbits the camera.</summary>
    static void RotationArea(Engine engine, SceneObject stage)
    {
        // The ring first: the wall straight ahead of a first-visit camera is the first "döndürmealanı" by path.
        const int walls = 16;
        for (int i = 0; i < walls; i++)
        {
            float a = i * MathF.Tau / walls;
            var wall = new SceneObject(engine, Kayma.Game.Menu.araçdöndürme.RotationArea, stage.Transform);
            wall.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 15f, 2f, MathF.Cos(a) * 15f);
            wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            wall.AddComponent(new Kayma.Platform.Physics.BoxCollider { Size = new Vector3(6.2f, 12f, 0.2f) });
        }
        var floor = new SceneObject(engine, Kayma.Game.Menu.araçdöndürme.RotationArea, stage.Transform);
        floor.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        floor.AddComponent(new Kayma.Platform.Physics.BoxCollider { Size = new Vector3(80f, 0.1f, 80f) });
    }

    static void PointLight(Engine engine, SceneObject parent, string name, Vector3 at, Vector4 color, float intensity, float range)
    {
        var o = new SceneObject(engine, name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = range });
    }
}
