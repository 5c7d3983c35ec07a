using System.Runtime.CompilerServices;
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
    /// <summary>Paints, rims, stance and stripe of this model.</summary>
    public required Kayma.Game.Garage.araçgörünümü Look { get; init; }
}

/// <summary>Dimensions and colours of one car; the body rides with its wheel contacts at y = −0.8.</summary>
public sealed record CarShape(
    string Name, Vector4 Paint, Vector4 Trim, float Length, float Width, float BodyHeight,
    float CabinLength, float CabinHeight, float CabinShift, float WheelBase, float Track, float WheelRadius,
    bool LightBar = false, bool Spoiler = false, bool Stripe = false);

/// <summary>
/// Low-poly models of the three cars, built in code: body, cabin with windows, bumpers, wheels with tyres and rims,
/// head, brake and reverse lights, a steering wheel, a livery stripe. The wheel models are children 2..5 (child 3 is
/// the front left wheel, which steers). Painted panels and rims are white in the mesh and take their colour from
/// their own material, so each car's paint is its own while cars may share meshes.
/// </summary>
public static partial class CarModels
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
    static readonly Vector4 HeadLight = new(1f, 1f, 0.85f, 1);
    static readonly Vector4 BrakeRed = new(0.8f, 0.05f, 0.05f, 1);
    static readonly Vector4 ReverseWhite = new(0.95f, 0.95f, 0.95f, 1);

    /// <summary>Past this many metres (times the quality level's scale) a car is drawn as one far form.</summary>
    public const float FarFormDistance = 30f;

    public static CarModel Build(Kayma.Platform.Engine.Engine engine, int index)
    {
        var s = Shapes[Math.Clamp(index, 0, Shapes.Length - 1)];
        var meshes = CarMeshes.For(engine, s);
        var root = new SceneObject(engine, s.Name);
        float top = BodyBottom + s.BodyHeight;
        float hl = s.Length / 2f, hw = s.Width / 2f;

        // Far away the body draws the whole car (cabin, trim and wheels included) and those parts draw nothing.
        var body = FarPart(engine, root, "body", meshes.Body, meshes.Far, null);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        var cabin = FarPart(engine, root, "cabin", meshes.Cabin, null, bodyRenderer);
        bodyRenderer.Material.Rim = cabin.GetComponent<MeshRenderer>()!.Material.Rim = RimLight;
        Transform Wheel(string name, Vector3 at)
        {
            var o = FarPart(engine, root, name, SharedWheel(engine, 0, s.WheelRadius, at.X > 0 ? 1f : -1f), null, bodyRenderer);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }
        var fr = Wheel("frontRight", WheelSpot(s, 1, 1));
        var fl = Wheel("frontLeft", WheelSpot(s, -1, 1));
        var br = Wheel("backRight", WheelSpot(s, 1, -1));
        var bl = Wheel("backLeft", WheelSpot(s, -1, -1));

        var steering = FarPart(engine, root, "steeringWheel", meshes.Steering, null, bodyRenderer);
        steering.Transform.LocalPosition = new Vector3(-0.4f, top + 0.25f, s.CabinShift + s.CabinLength / 2f - 0.15f);
        steering.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);

        float ly = top - 0.15f;
        var lamps = Part(engine, root, "lamps", meshes.Lamps);
        lamps.GetComponent<MeshRenderer>()!.Material.Emission = new Vector4(0.6f, 0.6f, 0.5f, 1);

        var brakeSpots = new[] { Spot(engine, root, "brakeLightR", new(hw - 0.3f, ly, -hl - 0.2f)), Spot(engine, root, "brakeLightL", new(-hw + 0.3f, ly, -hl - 0.2f)) };
        var reverseSpots = new[] { Spot(engine, root, "reverseLight", new(0f, ly, -hl - 0.2f)) };
        var exhausts = new[] { Spot(engine, root, "exhaustR", new(hw - 0.45f, BodyBottom + 0.1f, -hl - 0.1f)), Spot(engine, root, "exhaustL", new(-hw + 0.45f, BodyBottom + 0.1f, -hl - 0.1f)) };

        var bar = new List<Transform>();
        if (s.LightBar)
        {
            // The flashing bar stays its own part at every distance: it is seen from far off.
            float barY = top + s.CabinHeight + 0.06f;
            float barZ = s.CabinShift;
            var red = Part(engine, root, "lightBarRed", meshes.BarRed!);
            var blue = Part(engine, root, "lightBarBlue", meshes.BarBlue!);
            red.Transform.LocalPosition = blue.Transform.LocalPosition = new Vector3(0, barY, barZ);
            bar.Add(red.Transform);
            bar.Add(blue.Transform);
        }

        // After the parts above, so the children's order (wheels at 2..5) stays as it was.
        FarPart(engine, root, "trim", meshes.Trim, null, bodyRenderer);
        var stripe = FarPart(engine, root, "şerit", meshes.Stripe, null, bodyRenderer);
        Transform[] wheels = [fr, fl, br, bl];
        var look = root.AddComponent(new Kayma.Game.Garage.araçgörünümü
        {
            boya = [bodyRenderer, cabin.GetComponent<MeshRenderer>()!],
            şerit = stripe.GetComponent<MeshRenderer>(),
            tekerler = [.. wheels.Select(w => w.SceneObject.GetComponent<MeshRenderer>()!)],
            tekeryarıçapı = s.WheelRadius,
            kasa = [.. root.Transform.Children.Where(c => Array.IndexOf(wheels, c) < 0)],
        });
        look.Uygula(Kayma.Game.Garage.CarLook.Factory(index));
        // The last child, after the look has taken the body's parts: the patch lies on the ground, not on the body.
        Effects.ContactShadow.Add(engine, root.Transform, s.Width + 0.7f, s.Length + 0.8f);

        return new CarModel
        {
            Root = root, FrontRight = fr, FrontLeft = fl, BackRight = br, BackLeft = bl, SteeringWheel = steering.Transform,
            BrakeLights = brakeSpots, ReverseLights = reverseSpots, Exhausts = exhausts, LightBar = [.. bar], Shape = s, Look = look,
        };
    }

    static Vector3 WheelSpot(CarShape s, float side, float front) => new(side * s.Track / 2f, WheelMountY, front * s.WheelBase / 2f);

    /// <summary>
    /// The meshes of one car shape, made once per engine and shared by every car built from it (and so are their GPU
    /// copies). Nothing writes to them: a dent goes into the car's own copy, paint and lights into its parts' own
    /// materials, so each car keeps its own look.
    /// </summary>
    sealed class CarMeshes
    {
        public required Mesh Body, Cabin, Trim, Stripe, Steering, Lamps, Far;
        public Mesh? BarRed, BarBlue;

        static readonly ConditionalWeakTable<Kayma.Platform.Engine.Engine, Dictionary<CarShape, CarMeshes>> made = new();

        public static CarMeshes For(Kayma.Platform.Engine.Engine engine, CarShape s)
        {
            var byShape = made.GetOrCreateValue(engine);
            if (!byShape.TryGetValue(s, out var meshes)) byShape[s] = meshes = Make(s);
            return meshes;
        }

        static CarMeshes Make(CarShape s)
        {
            float top = BodyBottom + s.BodyHeight;
            float hl = s.Length / 2f, hw = s.Width / 2f;
            var lights = new LowPolyMesh();
            float ly = top - 0.15f;
            foreach (var x in new[] { -hw + 0.3f, hw - 0.3f })
            {
                lights.Box(new(x, ly, hl + 0.01f), new(0.35f, 0.12f, 0.04f), HeadLight);
                lights.Box(new(x, ly, -hl - 0.01f), new(0.3f, 0.12f, 0.04f), BrakeRed);
                lights.Box(new(x * 0.55f, ly, -hl - 0.01f), new(0.12f, 0.1f, 0.04f), ReverseWhite);
            }
            // The far form: body, cabin and trim as built, coarser wheels where they stand, nothing inside. It draws
            // with the body's material, so the paint tints it whole: at that distance the trim's own colours barely show.
            var far = AddTrim(AddCabin(AddBody(new LowPolyMesh(), s), s, top), s, top);
            foreach (var (side, front) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            {
                var at = WheelSpot(s, side, front) + new Vector3(side * 0.09f, 0, 0);
                far.CylinderX(at, s.WheelRadius, 0.26f, 8, Tyre).CylinderX(at + new Vector3(side * 0.1f, 0, 0), s.WheelRadius * 0.6f, 0.08f, 6, RimWhite);
            }
            return new CarMeshes
            {
                Body = AddBody(new LowPolyMesh(), s).ToMesh(s.Name + " body"),
                Cabin = AddCabin(new LowPolyMesh(), s, top).ToMesh(s.Name + " cabin"),
                Trim = AddTrim(new LowPolyMesh(), s, top).ToMesh(s.Name + " trim"),
                Stripe = StripeMesh(s, top),
                Steering = new LowPolyMesh().RingZ(Vector3.Zero, 0.18f, 0.04f, 8, Tyre).Box(Vector3.Zero, new(0.05f, 0.05f, 0.05f), new(0.75f, 0.75f, 0.78f, 1)).ToMesh("steering wheel"),
                Lamps = lights.ToMesh("lamps"),
                Far = far.ToMesh(s.Name + " far"),
                BarRed = s.LightBar ? new LowPolyMesh().Box(new(-0.3f, 0, 0), new(0.55f, 0.12f, 0.25f), new(0.9f, 0.05f, 0.05f, 1)).ToMesh("bar red") : null,
                BarBlue = s.LightBar ? new LowPolyMesh().Box(new(0.3f, 0, 0), new(0.55f, 0.12f, 0.25f), new(0.05f, 0.2f, 0.95f, 1)).ToMesh("bar blue") : null,
            };
        }
    }

    static readonly ConditionalWeakTable<Kayma.Platform.Engine.Engine, Dictionary<(int, float, float), Mesh>> wheelMeshes = new();

    /// <summary>A rim design's wheel, made once per engine and shared by every car that wears it.</summary>
    public static Mesh SharedWheel(Kayma.Platform.Engine.Engine engine, int design, float radius, float side)
    {
        var made = wheelMeshes.GetOrCreateValue(engine);
        var key = (Math.Clamp(design, 0, RimDesigns - 1), radius, side);
        if (!made.TryGetValue(key, out var mesh)) made[key] = mesh = WheelMesh(key.Item1, radius, side);
        return mesh;
    }

    // The painted panels, white: the part's material carries the paint.
    static LowPolyMesh AddBody(LowPolyMesh m, CarShape s)
    {
        int from = m.VertexCount;
        float top = BodyBottom + s.BodyHeight;
        // Lower body with a sloped bonnet front and a short boot; its foot and underside see little of the sky.
        return m.Frustum(new(0, BodyBottom + s.BodyHeight / 2f, 0), new(s.Width, s.BodyHeight, s.Length - 0.3f), s.Width - 0.08f, s.Length - 0.5f, Vector4.One)
            .Occlude((p, n) => BodyOcclusion(p, n, top), from);
    }

    /// <summary>Baked shade of the body: dark underneath, darker toward the sills, full light on top.</summary>
    internal static float BodyOcclusion(Vector3 p, Vector3 n, float top)
    {
        if (n.Y < -0.5f) return 0.3f;
        float up = Math.Clamp((p.Y - BodyBottom) / MathF.Max(0.05f, top - BodyBottom), 0f, 1f);
        return 0.68f + 0.32f * MathF.Sqrt(up);
    }

    static LowPolyMesh AddCabin(LowPolyMesh m, CarShape s, float top)
    {
        var (center, cw) = Cabin(s, top);
        int from = m.VertexCount;
        return m.Frustum(center, new(cw, s.CabinHeight, s.CabinLength), cw - 0.2f, s.CabinLength - 0.6f, Vector4.One)
            .Box(new(0, center.Y + s.CabinHeight / 2f + 0.01f, s.CabinShift), new(cw - 0.3f, 0.02f, s.CabinLength - 0.7f), Vector4.One)
            // Where the cabin meets the body the two hide each other's light.
            .Occlude((p, n) => 1f - 0.3f * Math.Clamp(1f - (p.Y - top) / 0.18f, 0f, 1f) * (n.Y < 0.5f ? 1f : 0f), from);
    }

    static (Vector3 Center, float Width) Cabin(CarShape s, float top) => (new(0, top + s.CabinHeight / 2f, s.CabinShift), s.Width - 0.2f);

    // What keeps its own colours whatever the paint: bumpers, sills, the spoiler and the windows.
    static LowPolyMesh AddTrim(LowPolyMesh m, CarShape s, float top)
    {
        float hl = s.Length / 2f;
        int from = m.VertexCount;
        m.Box(new(0, BodyBottom + 0.12f, hl - 0.12f), new(s.Width + 0.04f, 0.22f, 0.25f), s.Trim)
            .Box(new(0, BodyBottom + 0.12f, -hl + 0.12f), new(s.Width + 0.04f, 0.22f, 0.25f), s.Trim)
            .Box(new(0, BodyBottom + 0.05f, 0), new(s.Width + 0.02f, 0.1f, s.Length - 0.9f), s.Trim)
            // Bumpers and sills sit low, in the body's shade; the spoiler after them stands clear.
            .Occlude((p, n) => BodyOcclusion(p, n, top), from);
        if (s.Spoiler)
        {
            m.Box(new(0, top + 0.28f, -hl + 0.25f), new(s.Width - 0.2f, 0.05f, 0.3f), s.Trim);
            m.Box(new(0.6f, top + 0.13f, -hl + 0.25f), new(0.05f, 0.25f, 0.15f), s.Trim);
            m.Box(new(-0.6f, top + 0.13f, -hl + 0.25f), new(0.05f, 0.25f, 0.15f), s.Trim);
        }
        // Windows: dark panels just proud of the cabin's faces.
        // The band from 22% to 82% of the cabin's height, where the cabin is cw − 0.2·t wide and L − 0.6·t long.
        var (center, cw) = Cabin(s, top);
        return m.Frustum(new(0, center.Y + 0.02f, s.CabinShift), new(cw - 0.02f, s.CabinHeight * 0.6f, s.CabinLength - 0.09f), cw - 0.14f, s.CabinLength - 0.45f, Glass);
    }

    // Twin stripes over the bonnet, the roof and the boot, white: the part's material gives their colour.
    static Mesh StripeMesh(CarShape s, float top)
    {
        float deck = (s.Length - 0.5f) / 2f;
        float cabFront = s.CabinShift + s.CabinLength / 2f, cabBack = s.CabinShift - s.CabinLength / 2f;
        float roof = top + s.CabinHeight + 0.026f, roofHalf = (s.CabinLength - 0.7f) / 2f;
        var m = new LowPolyMesh();
        foreach (var x in new[] { -0.12f, 0.12f })
        {
            m.Box(new(x, top + 0.006f, (deck + cabFront) / 2f), new(0.14f, 0.012f, deck - cabFront), Vector4.One);
            m.Box(new(x, top + 0.006f, (cabBack - deck) / 2f), new(0.14f, 0.012f, deck + cabBack), Vector4.One);
            m.Box(new(x, roof, s.CabinShift), new(0.14f, 0.012f, roofHalf * 2f), Vector4.One);
        }
        return m.ToMesh(s.Name + " stripe");
    }

    /// <summary>A part with its own material, drawn at every distance.</summary>
    static SceneObject Part(Kayma.Platform.Engine.Engine engine, SceneObject root, string name, Mesh mesh)
    {
        var o = new SceneObject(engine, name, root.Transform);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Name = name } });
        return o;
    }

    /// <summary>
    /// A part that shows <paramref name="far"/> (null: nothing) past <see cref="FarFormDistance"/>, or when
    /// <paramref name="lead"/> does.
    /// </summary>
    static SceneObject FarPart(Kayma.Platform.Engine.Engine engine, SceneObject root, string name, Mesh mesh, Mesh? far, MeshRenderer? lead)
    {
        var o = Part(engine, root, name, mesh);
        var r = o.GetComponent<MeshRenderer>()!;
        r.LodMesh = far;
        r.LodDistance = FarFormDistance;
        r.LodGroupLead = lead;
        return o;
    }

    static Transform Spot(Kayma.Platform.Engine.Engine engine, SceneObject root, string name, Vector3 at)
    {
        var o = new SceneObject(engine, name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }
}
