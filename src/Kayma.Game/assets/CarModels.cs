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

/// <summary>
/// Dimensions and colours of one car; the body rides with its wheel contacts at y = −0.8. The colliders and
/// wheels come from the first twelve; the rest shape only the model: how far the deck falls to the nose and the
/// tail, the windscreen's and the rear window's run along the car, the roof line's rise and the roof's crown, how
/// round the roof's edges and how far the cabin's sides lean in, how far the arches flare out.
/// </summary>
public sealed record CarShape(
    string Name, Vector4 Paint, Vector4 Trim, float Length, float Width, float BodyHeight,
    float CabinLength, float CabinHeight, float CabinShift, float WheelBase, float Track, float WheelRadius,
    bool LightBar = false, bool Spoiler = false, bool Stripe = false,
    float NoseDrop = 0.1f, float TailDrop = 0.05f, float Rake = 0.55f, float RearRake = 0.45f, float RoofArc = 0.04f,
    float Crown = 0.025f, float RoofRound = 0.12f, float Tumble = 0.13f, float Flare = 0f,
    bool Hatch = false, bool RoundLamps = false, bool Chrome = false, bool Scoop = false, bool PushBar = false);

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
        // A long three-box saloon with a boot, a push bar and the light bar.
        new("polis arabası", new(0.95f, 0.95f, 0.97f, 1), new(0.08f, 0.08f, 0.1f, 1), 4.5f, 1.85f, 0.6f, 2.3f, 0.5f, -0.15f, 2.75f, 1.55f, 0.4f, LightBar: true,
            NoseDrop: 0.1f, TailDrop: 0.05f, Rake: 0.6f, RearRake: 0.5f, PushBar: true),
        // Tall and round: an upright cabin with a domed roof, a falling tail, round lamps and chrome bumpers.
        new("eski araba", new(0.55f, 0.72f, 0.58f, 1), new(0.85f, 0.85f, 0.8f, 1), 4.1f, 1.75f, 0.7f, 1.9f, 0.6f, -0.25f, 2.5f, 1.45f, 0.4f,
            NoseDrop: 0.1f, TailDrop: 0.16f, Rake: 0.36f, RearRake: 0.42f, RoofArc: 0.07f, Crown: 0.05f, RoofRound: 0.17f, Tumble: 0.16f,
            RoundLamps: true, Chrome: true),
        // A short hatch: flared arches, a raked screen, a roof wing and a bonnet scoop.
        new("ralli arabası", new(0.1f, 0.3f, 0.85f, 1), new(0.95f, 0.95f, 0.95f, 1), 4.0f, 1.8f, 0.6f, 2.0f, 0.5f, -0.35f, 2.55f, 1.55f, 0.4f, Spoiler: true, Stripe: true,
            NoseDrop: 0.13f, TailDrop: 0.05f, Rake: 0.62f, RearRake: 0.3f, RoofArc: 0.03f, Crown: 0.02f, RoofRound: 0.1f, Tumble: 0.14f, Flare: 0.05f,
            Hatch: true, Scoop: true),
    ];

    /// <summary>The sky's light along the body's outline, so a car stands apart from the road and walls behind it.</summary>
    public const float RimLight = 0.55f;
    /// <summary>How strongly the sky lights the glass toward its outline: windows read as reflecting it.</summary>
    public const float GlassRim = 1.3f;
    static readonly Vector4 Tyre = new(0.06f, 0.06f, 0.06f, 1);
    static readonly Vector4 HeadLight = new(1f, 1f, 0.88f, 1);
    static readonly Vector4 BrakeRed = new(0.85f, 0.04f, 0.03f, 1);
    // A cool white: the tail lamps' red glow warms it.
    static readonly Vector4 ReverseWhite = new(0.75f, 0.9f, 0.95f, 1);
    /// <summary>What the lamps give of themselves, so they glow at the qualities with the glow: white at the front, red behind.</summary>
    static readonly Vector4 HeadGlow = new(0.6f, 0.6f, 0.52f, 1), TailGlow = new(0.32f, 0.03f, 0.02f, 1);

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
        // Behind the raked windscreen, not through it.
        steering.Transform.LocalPosition = new Vector3(-0.4f, top + 0.25f, CabinFront(s) - s.Rake * 0.45f / s.CabinHeight - 0.1f);
        steering.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        Shadowless(steering);

        float ly = top - 0.15f;
        var lamps = Part(engine, root, "lamps", meshes.Lamps);
        lamps.GetComponent<MeshRenderer>()!.Material.Emission = HeadGlow;
        Shadowless(lamps);

        var brakeSpots = new[] { Spot(engine, root, "brakeLightR", new(hw - 0.3f, ly, -hl - 0.2f)), Spot(engine, root, "brakeLightL", new(-hw + 0.3f, ly, -hl - 0.2f)) };
        var reverseSpots = new[] { Spot(engine, root, "reverseLight", new(0f, ly, -hl - 0.2f)) };
        var exhausts = new[] { Spot(engine, root, "exhaustR", new(hw - 0.45f, BodyBottom + 0.1f, -hl - 0.1f)), Spot(engine, root, "exhaustL", new(-hw + 0.45f, BodyBottom + 0.1f, -hl - 0.1f)) };

        var bar = new List<Transform>();
        if (s.LightBar)
        {
            // The flashing bar stays its own part at every distance: it is seen from far off. It sits on the crown.
            float barY = Deck(s, s.CabinShift) + s.CabinHeight * (1f + s.RoofArc) + s.Crown + 0.06f;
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
        Shadowless(stripe);
        var glass = FarPart(engine, root, "glass", meshes.Glass, null, bodyRenderer);
        var glassMaterial = glass.GetComponent<MeshRenderer>()!.Material;
        glassMaterial.Rim = GlassRim;
        glassMaterial.Smoothness = 0.9f;
        Shadowless(glass);
        // Past the far form's distance the tail lamps go with the cabin: a far car is one draw and its head lamps.
        var tail = FarPart(engine, root, "taillights", meshes.Tail, null, bodyRenderer);
        tail.GetComponent<MeshRenderer>()!.Material.Emission = TailGlow;
        Shadowless(tail);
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

    // What lies on the body or inside the cabin adds nothing to the car's shadow but its cost.
    static void Shadowless(SceneObject part) => part.GetComponent<MeshRenderer>()!.CastShadows = false;

    static Vector3 WheelSpot(CarShape s, float side, float front) => new(side * s.Track / 2f, WheelMountY, front * s.WheelBase / 2f);

    /// <summary>
    /// The meshes of one car shape, made once per engine and shared by every car built from it (and so are their GPU
    /// copies). Nothing writes to them: a dent goes into the car's own copy, paint and lights into its parts' own
    /// materials, so each car keeps its own look.
    /// </summary>
    sealed class CarMeshes
    {
        public required Mesh Body, Cabin, Trim, Stripe, Glass, Steering, Lamps, Tail, Far;
        public Mesh? BarRed, BarBlue;

        static readonly ConditionalWeakTable<Kayma.Platform.Engine.Engine, Dictionary<CarShape, CarMeshes>> made = new();

        public static CarMeshes For(Kayma.Platform.Engine.Engine engine, CarShape s)
        {
            var byShape = made.GetOrCreateValue(engine);
            if (!byShape.TryGetValue(s, out var meshes)) byShape[s] = meshes = TakeAhead(engine, s) ?? Make(s);
            return meshes;
        }

        public static CarMeshes Make(CarShape s) => new()
        {
            Body = AddBody(new LowPolyMesh(), s).ToMesh(s.Name + " body"),
            Cabin = AddCabin(new LowPolyMesh(), s).ToMesh(s.Name + " cabin"),
            Trim = AddTrim(new LowPolyMesh(), s).ToMesh(s.Name + " trim"),
            Stripe = AddStripe(new LowPolyMesh(), s).ToMesh(s.Name + " stripe"),
            Glass = AddGlass(new LowPolyMesh(), s).ToMesh(s.Name + " glass"),
            Steering = new LowPolyMesh().RingZ(Vector3.Zero, 0.18f, 0.04f, 6, Tyre).Box(Vector3.Zero, new(0.05f, 0.05f, 0.05f), new(0.75f, 0.75f, 0.78f, 1)).ToMesh("steering wheel"),
            Lamps = HeadLamps(s).ToMesh("lamps"),
            Tail = TailLamps(s).ToMesh("taillights"),
            Far = FarForm(s).ToMesh(s.Name + " far"),
            BarRed = s.LightBar ? new LowPolyMesh().Box(new(-0.3f, 0, 0), new(0.55f, 0.12f, 0.25f), new(0.9f, 0.05f, 0.05f, 1)).ToMesh("bar red") : null,
            BarBlue = s.LightBar ? new LowPolyMesh().Box(new(0.3f, 0, 0), new(0.55f, 0.12f, 0.25f), new(0.05f, 0.2f, 0.95f, 1)).ToMesh("bar blue") : null,
        };

        /// <summary>
        /// The far form: the body with coarser arches, the cabin and its glass, plain bumpers and coarse wheels where
        /// they stand. It draws with the body's material, so the paint tints it whole: at that distance the trim's
        /// own colours barely show.
        /// </summary>
        static LowPolyMesh FarForm(CarShape s)
        {
            var far = AddGlass(AddCabin(AddBody(new LowPolyMesh(), s, archSteps: 2), s), s);
            float hl = s.Length / 2f;
            int from = far.VertexCount;
            far.Box(new(0, BodyBottom + 0.1f, hl - 0.05f), new(s.Width + 0.03f, 0.2f, 0.22f), s.Trim)
               .Box(new(0, BodyBottom + 0.1f, -hl + 0.05f), new(s.Width + 0.03f, 0.2f, 0.22f), s.Trim)
               .Occlude((p, n) => BodyOcclusion(p, n, Top(s)), from);
            foreach (var (side, front) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
                FarWheel(far, WheelSpot(s, side, front) + new Vector3(0, WheelRestY - WheelMountY, 0), s.WheelRadius, side);
            return far;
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
