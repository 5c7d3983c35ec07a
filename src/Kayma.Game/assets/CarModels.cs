using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Assets;

/// <summary>The parts of a built car model that the controller and the showroom reach.</summary>
public sealed class CarModel
{
    public required SceneObject Root { get; init; }
    public required Transform FrontRight { get; init; }
    public required Transform FrontLeft { get; init; }
    public required Transform BackRight { get; init; }
    public required Transform BackLeft { get; init; }
    public required Transform SteeringWheel { get; init; }
    public required Transform[] BrakeLights { get; init; }
    public required Transform[] ReverseLights { get; init; }
    public required Transform[] Exhausts { get; init; }
    /// <summary>The police car's light bar: the red half, then the blue half; empty on other cars.</summary>
    public required Transform[] LightBar { get; init; }
    public required CarShape Shape { get; init; }
}

/// <summary>Dimensions and colours of one car; the body rides with its wheel contacts at y = −0.8.</summary>
public sealed record CarShape(
    string Name, Vector4 Paint, Vector4 Trim, float Length, float Width, float BodyHeight,
    float CabinLength, float CabinHeight, float CabinShift, float WheelBase, float Track, float WheelRadius,
    bool LightBar = false, bool Spoiler = false, bool Stripe = false);

/// <summary>
/// Low-poly models of the three cars, built in code: body, cabin with windows, bumpers, wheels with tyres and rims,
/// head, brake and reverse lights, a steering wheel. The wheel models are children 2..5 (child 3 is the front
/// left wheel, which steers).
/// </summary>
public static class CarModels
{
    public const float WheelMountY = -0.32f;
    const float BodyBottom = -0.45f;

    public static readonly CarShape[] Shapes =
    [
        new("polis arabası", new(0.95f, 0.95f, 0.97f, 1), new(0.08f, 0.08f, 0.1f, 1), 4.5f, 1.85f, 0.6f, 2.3f, 0.5f, -0.15f, 2.75f, 1.55f, 0.4f, LightBar: true),
        new("eski araba", new(0.55f, 0.72f, 0.58f, 1), new(0.85f, 0.85f, 0.8f, 1), 4.1f, 1.75f, 0.7f, 1.9f, 0.6f, -0.25f, 2.5f, 1.45f, 0.4f),
        new("ralli arabası", new(0.1f, 0.3f, 0.85f, 1), new(0.95f, 0.95f, 0.95f, 1), 4.0f, 1.8f, 0.6f, 2.0f, 0.5f, -0.35f, 2.55f, 1.55f, 0.4f, Spoiler: true, Stripe: true),
    ];

    /// <summary>The sky's light along the body's outline, so a car stands apart from the road and walls behind it.</summary>
    public const float RimLight = 0.55f;
    static readonly Vector4 Glass = new(0.15f, 0.2f, 0.28f, 1);
    static readonly Vector4 Tyre = new(0.06f, 0.06f, 0.06f, 1);
    static readonly Vector4 Rim = new(0.75f, 0.75f, 0.78f, 1);
    static readonly Vector4 HeadLight = new(1f, 1f, 0.85f, 1);
    static readonly Vector4 BrakeRed = new(0.8f, 0.05f, 0.05f, 1);
    static readonly Vector4 ReverseWhite = new(0.95f, 0.95f, 0.95f, 1);

    public static CarModel Build(Kayma.Platform.Engine.Engine engine, int index)
    {
        var s = Shapes[Math.Clamp(index, 0, Shapes.Length - 1)];
        var root = new SceneObject(engine, s.Name);
        float top = BodyBottom + s.BodyHeight;
        float hl = s.Length / 2f, hw = s.Width / 2f;

        Part(engine, root, "body", BodyMesh(s, top)).GetComponent<MeshRenderer>()!.Material.Rim = RimLight;
        Part(engine, root, "cabin", CabinMesh(s, top)).GetComponent<MeshRenderer>()!.Material.Rim = RimLight;
        var fr = Wheel(engine, root, "frontRight", new Vector3(s.Track / 2f, WheelMountY, s.WheelBase / 2f), s.WheelRadius);
        var fl = Wheel(engine, root, "frontLeft", new Vector3(-s.Track / 2f, WheelMountY, s.WheelBase / 2f), s.WheelRadius);
        var br = Wheel(engine, root, "backRight", new Vector3(s.Track / 2f, WheelMountY, -s.WheelBase / 2f), s.WheelRadius);
        var bl = Wheel(engine, root, "backLeft", new Vector3(-s.Track / 2f, WheelMountY, -s.WheelBase / 2f), s.WheelRadius);

        var steering = Part(engine, root, "steeringWheel", new LowPolyMesh()
            .RingZ(Vector3.Zero, 0.18f, 0.04f, 8, Tyre).Box(Vector3.Zero, new(0.05f, 0.05f, 0.05f), Rim).ToMesh("steering wheel"));
        steering.Transform.LocalPosition = new Vector3(-0.4f, top + 0.25f, s.CabinShift + s.CabinLength / 2f - 0.15f);
        steering.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);

        var lights = new LowPolyMesh();
        float ly = top - 0.15f;
        foreach (var x in new[] { -hw + 0.3f, hw - 0.3f })
        {
            lights.Box(new(x, ly, hl + 0.01f), new(0.35f, 0.12f, 0.04f), HeadLight);
            lights.Box(new(x, ly, -hl - 0.01f), new(0.3f, 0.12f, 0.04f), BrakeRed);
            lights.Box(new(x * 0.55f, ly, -hl - 0.01f), new(0.12f, 0.1f, 0.04f), ReverseWhite);
        }
        var lamps = Part(engine, root, "lamps", lights.ToMesh("lamps"));
        lamps.GetComponent<MeshRenderer>()!.Material.Emission = new Vector4(0.6f, 0.6f, 0.5f, 1);

        var brakeSpots = new[] { Spot(engine, root, "brakeLightR", new(hw - 0.3f, ly, -hl - 0.2f)), Spot(engine, root, "brakeLightL", new(-hw + 0.3f, ly, -hl - 0.2f)) };
        var reverseSpots = new[] { Spot(engine, root, "reverseLight", new(0f, ly, -hl - 0.2f)) };
        var exhausts = new[] { Spot(engine, root, "exhaustR", new(hw - 0.45f, BodyBottom + 0.1f, -hl - 0.1f)), Spot(engine, root, "exhaustL", new(-hw + 0.45f, BodyBottom + 0.1f, -hl - 0.1f)) };

        var bar = new List<Transform>();
        if (s.LightBar)
        {
            float barY = top + s.CabinHeight + 0.06f;
            float barZ = s.CabinShift;
            var red = Part(engine, root, "lightBarRed", new LowPolyMesh().Box(new(-0.3f, 0, 0), new(0.55f, 0.12f, 0.25f), new(0.9f, 0.05f, 0.05f, 1)).ToMesh("bar red"));
            var blue = Part(engine, root, "lightBarBlue", new LowPolyMesh().Box(new(0.3f, 0, 0), new(0.55f, 0.12f, 0.25f), new(0.05f, 0.2f, 0.95f, 1)).ToMesh("bar blue"));
            red.Transform.LocalPosition = blue.Transform.LocalPosition = new Vector3(0, barY, barZ);
            bar.Add(red.Transform);
            bar.Add(blue.Transform);
        }

        Effects.ContactShadow.Add(engine, root.Transform, s.Width + 0.7f, s.Length + 0.8f);

        return new CarModel
        {
            Root = root, FrontRight = fr, FrontLeft = fl, BackRight = br, BackLeft = bl, SteeringWheel = steering.Transform,
            BrakeLights = brakeSpots, ReverseLights = reverseSpots, Exhausts = exhausts, LightBar = [.. bar], Shape = s,
        };
    }

    static Mesh BodyMesh(CarShape s, float top)
    {
        float hl = s.Length / 2f;
        var m = new LowPolyMesh()
            // Lower body with a sloped bonnet front and a short boot.
            .Frustum(new(0, BodyBottom + s.BodyHeight / 2f, 0), new(s.Width, s.BodyHeight, s.Length - 0.3f), s.Width - 0.08f, s.Length - 0.5f, s.Paint)
            .Box(new(0, BodyBottom + 0.12f, hl - 0.12f), new(s.Width + 0.04f, 0.22f, 0.25f), s.Trim)
            .Box(new(0, BodyBottom + 0.12f, -hl + 0.12f), new(s.Width + 0.04f, 0.22f, 0.25f), s.Trim)
            .Box(new(0, BodyBottom + 0.05f, 0), new(s.Width + 0.02f, 0.1f, s.Length - 0.9f), s.Trim);
        if (s.Stripe) m.Box(new(0, top + 0.005f, hl * 0.45f), new(0.35f, 0.02f, s.Length * 0.4f), s.Trim);
        // The body's foot and underside see little of the sky; the shade goes before the spoiler, which stands clear.
        m.Occlude((p, n) => BodyOcclusion(p, n, top));
        if (s.Spoiler)
        {
            m.Box(new(0, top + 0.28f, -hl + 0.25f), new(s.Width - 0.2f, 0.05f, 0.3f), s.Trim);
            m.Box(new(0.6f, top + 0.13f, -hl + 0.25f), new(0.05f, 0.25f, 0.15f), s.Trim);
            m.Box(new(-0.6f, top + 0.13f, -hl + 0.25f), new(0.05f, 0.25f, 0.15f), s.Trim);
        }
        return m.ToMesh(s.Name + " body");
    }

    /// <summary>Baked shade of the body: dark underneath, darker toward the sills, full light on top.</summary>
    internal static float BodyOcclusion(Vector3 p, Vector3 n, float top)
    {
        if (n.Y < -0.5f) return 0.3f;
        float up = Math.Clamp((p.Y - BodyBottom) / MathF.Max(0.05f, top - BodyBottom), 0f, 1f);
        return 0.68f + 0.32f * MathF.Sqrt(up);
    }

    static Mesh CabinMesh(CarShape s, float top)
    {
        float cw = s.Width - 0.2f;
        var center = new Vector3(0, top + s.CabinHeight / 2f, s.CabinShift);
        var m = new LowPolyMesh().Frustum(center, new(cw, s.CabinHeight, s.CabinLength), cw - 0.2f, s.CabinLength - 0.6f, s.Paint);
        // Windows: dark panels just proud of the cabin's faces.
        // The band from 22% to 82% of the cabin's height, where the cabin is cw − 0.2·t wide and L − 0.6·t long.
        float wy = center.Y + 0.02f, wh = s.CabinHeight * 0.6f;
        m.Frustum(new(0, wy, s.CabinShift), new(cw - 0.02f, wh, s.CabinLength - 0.09f), cw - 0.14f, s.CabinLength - 0.45f, Glass);
        m.Box(new(0, center.Y + s.CabinHeight / 2f + 0.01f, s.CabinShift), new(cw - 0.3f, 0.02f, s.CabinLength - 0.7f), s.Paint);
        // Where the cabin meets the body the two hide each other's light.
        m.Occlude((p, n) => 1f - 0.3f * Math.Clamp(1f - (p.Y - top) / 0.18f, 0f, 1f) * (n.Y < 0.5f ? 1f : 0f));
        return m.ToMesh(s.Name + " cabin");
    }

    static Transform Wheel(Kayma.Platform.Engine.Engine engine, SceneObject root, string name, Vector3 at, float radius)
    {
        var side = at.X > 0 ? 1f : -1f;
        // The tyre stands a little proud of the body side, under its flank, rather than buried in it; the wheel's
        // pivot (and so the physics) stays where it is.
        float proud = side * 0.09f;
        var mesh = new LowPolyMesh()
            .CylinderX(new(proud, 0, 0), radius, 0.26f, 12, Tyre)
            .CylinderX(new(proud + side * 0.1f, 0, 0), radius * 0.6f, 0.08f, 8, Rim)
            .Box(new(proud + side * 0.14f, 0, 0), new(0.02f, radius * 0.9f, 0.08f), Tyre)
            // The inner side of a wheel sits in the arch's shadow.
            .Occlude((p, n) => n.X * side < -0.5f ? 0.4f : 1f)
            .ToMesh(name);
        var o = Part(engine, root, name, mesh);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    static SceneObject Part(Kayma.Platform.Engine.Engine engine, SceneObject root, string name, Mesh mesh)
    {
        var o = new SceneObject(engine, name, root.Transform);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Name = name } });
        return o;
    }

    static Transform Spot(Kayma.Platform.Engine.Engine engine, SceneObject root, string name, Vector3 at)
    {
        var o = new SceneObject(engine, name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }
}
