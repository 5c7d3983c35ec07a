/*
 * Fills an engine with a fixed outdoor scene and returns its main camera, ready for a test to
 * render. Build sets the fog and sky, places the camera and sun, then adds the solid objects
 * through Add and two lamps through PointLight. Sizes, colours and positions are all constants, so
 * each build lays out the same scene. It is meant to be called once per engine, as it always adds
 * new objects.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

/// <summary>A small lit scene: asphalt ground, boxes, cylinders, a sphere, the sun, point lights and fog.</summary>
static class LitTestScene
{
    public static Camera Build(Engine.Engine engine)
    {
        // Fog and sky are set on the render world tied to this engine, not on the camera.
        var world = RenderWorld.Of(engine);
        world.Settings.FogStart = 25f;
        world.Settings.FogEnd = 140f;
        world.Settings.FogColor = new Vector3(0.7f, 0.77f, 0.86f);
        world.Settings.Sky = true;

        var camObj = new SceneObject(engine, "camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new Vector4(0.66f, 0.74f, 0.84f, 1f);
        camObj.Transform.Position = new Vector3(-7f, 4.5f, -11f);
        // The position has to be set first, because the direction is worked out from where the
        // camera stands.
        camObj.Transform.LookAt(new Vector3(0f, 0.8f, 2f));

        var sun = new SceneObject(engine, "sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Vector4(1f, 0.94f, 0.84f, 1f);
        sun.Intensity = 1.1f;
        // A directional light has the same direction everywhere, so only its rotation is set.
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);

        var ground = Add(engine, "ground", MeshBuilder.Plane(200f, 200f, 20, 20, uvRepeat: 40f), new Material
        {
            Texture = ProceduralTextures.Noise(128, 8f, new Vector4(0.35f, 0.42f, 0.28f, 1), new Vector4(0.5f, 0.55f, 0.36f, 1)),
        }, Vector3.Zero);
        // Nothing lies beneath the ground to receive its shadow.
        ground.CastShadows = false;
        // The road is raised by 0.01 because two surfaces at the same height would flicker through
        // each other.
        Add(engine, "road", MeshBuilder.Plane(8f, 200f, 1, 20, uvRepeat: 1f), new Material { Texture = ProceduralTextures.Asphalt(256) },
            new Vector3(0, 0.01f, 0)).CastShadows = false;

        var red = new Material { Color = new Vector4(0.85f, 0.2f, 0.15f, 1f), Smoothness = 0.6f };
        var grey = new Material { Color = new Vector4(0.75f, 0.75f, 0.78f, 1f) };
        // Centred meshes are lifted by half their height to stand on the ground: 0.7 for this box
        // of 1.4, and likewise for the crate, pillars and ball.
        Add(engine, "box", MeshBuilder.Box(new Vector3(2, 1.4f, 4)), red, new Vector3(1.5f, 0.7f, 2f));
        Add(engine, "crate", MeshBuilder.Box(Vector3.One, uvPerMetre: 1f), new Material { Texture = ProceduralTextures.Checker(64, 4, new Vector4(0.8f, 0.6f, 0.3f, 1), new Vector4(0.55f, 0.38f, 0.2f, 1)) },
            new Vector3(-2.5f, 0.5f, 0f));
        // The pillars run from z = -4 to z = 21 in steps of 5, giving a row that recedes from the
        // camera.
        for (int i = 0; i < 6; i++)
            Add(engine, $"pillar{i}", MeshBuilder.Cylinder(0.3f, 3f, 20), grey, new Vector3(-5f, 1.5f, -4f + i * 5f));
        Add(engine, "ball", MeshBuilder.Sphere(0.9f, 28, 18), new Material { Color = new Vector4(0.2f, 0.45f, 0.9f, 1f), Smoothness = 0.8f },
            new Vector3(-1f, 0.9f, 5f));
        // The outline starts at y = 0, so unlike the centred meshes the extrusion needs no lift.
        var outline = new[] { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(0, 1.2f), new Vector2(-1, 0.5f) };
        Add(engine, "arrow", MeshBuilder.Extrude(outline, 0.4f, new Vector4(1f, 0.8f, 0.1f, 1f)), new Material(), new Vector3(4.5f, 0f, 6f));
        Add(engine, "glass", MeshBuilder.Box(new Vector3(1.5f, 1.5f, 0.1f)), new Material { Shader = ShaderKind.Transparent, Color = new Vector4(0.4f, 0.8f, 1f, 0.4f) },
            new Vector3(3.5f, 0.75f, -1.5f));

        // This lamp hangs 0.3 in front of the box, whose near face is at z = 0, so its red light
        // falls on that face.
        PointLight(engine, new Vector3(1f, 0.6f, -0.3f), new Vector4(1f, 0.1f, 0.05f, 1f), 3f);
        PointLight(engine, new Vector3(-4f, 0.5f, 3f), new Vector4(0.1f, 0.3f, 1f, 1f), 4f);
        return cam;
    }

    /// <summary>
    /// The renderer is returned so that callers can change it further, as the ground and road do to
    /// turn off shadows.
    /// </summary>
    static MeshRenderer Add(Engine.Engine engine, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(engine, name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// The light's type is left at its default; only the sun sets one.
    /// </summary>
    static void PointLight(Engine.Engine engine, Vector3 at, Vector4 color, float intensity)
    {
        var o = new SceneObject(engine, "point");
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
        l.Range = 6f;
        var bulb = o.AddComponent<MeshRenderer>();
        bulb.Mesh = MeshBuilder.Sphere(0.12f, 10, 6);
        bulb.Material = new Material { Shader = ShaderKind.Unlit, Color = color };
        // The light sits inside its own bulb, so a shadow cast by the bulb could shut the light
        // in.
        bulb.CastShadows = false;
    }
}
