using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// "oyunsahnesi2": a mountain pass. A 680 m road runs west to east through a valley in long S-bends, its
/// direction swinging between about 38° and 142°; every bend therefore sweeps the car through the 68°/75° and
/// 85°/105° scoring headings while it slides. The middle of the pass is a dirt stage with a wide dirt clearing
/// (ground tagged as dirt), so the rolling sound and the smoke change there.
/// </summary>
static class MountainMap
{
    public const string Name = "oyunsahnesi2";
    internal const float X0 = -390f, X1 = 390f, Z0 = -270f, Z1 = 270f, RoadHalf = 7f, DirtFrom = -40f, DirtTo = 110f;
    static readonly Vector3 Clearing = new(35f, 0f, 0f);

    public static void Build(SceneBuildContext ctx) => DrivingMap.Build(ctx, Terrain);

    static float Zc(float x) => 110f * MathF.Sin(x / 85f);
    static float Slope(float x) => 110f / 85f * MathF.Cos(x / 85f);
    static float Yc(float x) => 4f * MathF.Sin(x / 120f + 0.5f);
    internal static Vector3 Road(float x) => new(x, Yc(x), Zc(x));
    /// <summary>The road's sideways direction at x (perpendicular to the tangent (1, 0, slope)).</summary>
    internal static Vector3 Across(float x) => Vector3.Normalize(new Vector3(Slope(x), 0f, -1f));
    static float Heading(float x) => MathF.Atan2(1f, Slope(x)) * 180f / MathF.PI;

    internal static float Distance(float x, float z)
    {
        float d = MathF.Abs(z - Zc(x)) / MathF.Sqrt(1f + Slope(x) * Slope(x));
        float c = Vector2.Distance(new Vector2(x, z), new Vector2(Clearing.X, Clearing.Z + Zc(Clearing.X)));
        return MathF.Min(d, MathF.Max(0f, c - 30f));
    }

    internal static float Height(float x, float z)
    {
        float d = Distance(x, z);
        float y = Yc(x) - 0.15f;
        if (d <= 14f) return y;
        float rise = MathF.Pow(d - 14f, 1.3f) * 0.15f;
        float hills = (9f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 5f * MathF.Sin(x * 0.05f + z * 0.04f)) * Math.Clamp((d - 25f) / 60f, 0f, 1f);
        float peaks = MathF.Max(0f, d - 80f) * 0.55f;
        return y + rise + MathF.Max(hills, -rise * 0.5f) + peaks;
    }

    /// <summary>Waypoints along the road from west to east.</summary>
    public static Vector3[] Lap() => [.. Enumerable.Range(0, 36).Select(i => Road(X0 + 70 + i * 18f))];

    static MapLayout Terrain(Kayma.Platform.Engine.Engine engine)
    {
        MorningHaze(RenderWorld.Of(engine).Settings);

        var land = new MapMesh().Terrain(X0 - 60, Z0 - 60, X1 + 60, Z1 + 60, 150, Height, LandColor, 1f / 10f, 110, perCorner: true);
        MapParts.Ground(engine, "arazi", land, CarTemplates.DirtTag, MapParts.GrassTexture, 0.05f);

        var asphalt = new MapMesh();
        var dirt = new MapMesh();
        List<Vector3> west = [], mid = [], east = [];
        for (float x = X0 + 40; x <= X1 - 40; x += 4f)
        {
            if (x <= DirtFrom) west.Add(Road(x));
            if (x >= DirtFrom && x <= DirtTo) mid.Add(Road(x));
            if (x >= DirtTo) east.Add(Road(x));
        }
        // Each lane a little darker where the tyres run; the dirt stage has its two ruts.
        static float Patched(Vector3 p) => 0.86f + 0.18f * MapParts.Patches(p.X, p.Z, 0.6f);
        asphalt.Ribbon(west, RoadHalf * 2, new Vector4(0.95f, 0.95f, 0.95f, 1), 14f, 0.02f, wear: 0.8f, lanes: 2, patches: Patched);
        asphalt.Ribbon(east, RoadHalf * 2, new Vector4(0.95f, 0.95f, 0.95f, 1), 14f, 0.02f, wear: 0.8f, lanes: 2, patches: Patched);
        dirt.Ribbon(mid, RoadHalf * 2 + 4, Vector4.One, 14f, 0.02f, wear: 0.75f, lanes: 2, patches: Patched);
        var c = Clearing with { Y = Yc(Clearing.X) - 0.13f, Z = Clearing.Z + Zc(Clearing.X) };
        dirt.Terrain(c.X - 28, c.Z - 28, c.X + 28, c.Z + 28, 8, (_, _) => c.Y, (_, _) => Vector4.One, 1f / 10f);
        MapParts.Ground(engine, "asfalt yol", asphalt, CarTemplates.StreetTag, MapParts.RoadTexture, overlay: true);
        MapParts.Ground(engine, "toprak yol", dirt, CarTemplates.DirtTag, MapParts.DirtTexture, 0.02f, overlay: true);

        var scenery = new MapMesh();
        var solids = new SceneObject(engine, "engeller");
        var trees = new MapMesh();
        var farTrees = new MapMesh();
        var rails = new MapMesh();
        Forest(engine, trees, farTrees, solids.Transform);
        Rails(rails);
        MountainProps.Build(engine, scenery, rails, solids.Transform);
        // From afar a tree is one tapered block and the roadside posts are gone.
        MapParts.Detailed(engine, "orman", trees, farTrees, 110f);
        MapParts.Detailed(engine, "direkler", rails, new MapMesh(), 70f);

        var start = Road(X0 + 60);
        var spawns = new (Vector3, float)[15];
        for (int i = 0; i < 15; i++)
        {
            float x = X0 + 70 + i * 9f;
            var p = Road(x);
            var side = Across(x) * (i % 2 == 0 ? 3f : -3f);
            spawns[i] = (p + side + new Vector3(0, 1.2f, 0), Heading(x));
        }
        return new MapLayout
        {
            CarSpot = start + new Vector3(0, 1.1f, 0), CarYaw = Heading(X0 + 60), Respawn = start + new Vector3(0, 1.4f, 0), Spawns = spawns,
            AreaMin = new Vector2(X0, Z0), AreaMax = new Vector2(X1, Z1), BoundaryHeight = EdgeTop() + 10f,
            SunEuler = new Vector3(25f, 290f, 0f), SunColor = new Vector4(1f, 0.87f, 0.68f, 1f), SunIntensity = 1.1f,
        };
    }

    /// <summary>
    /// The highest ground under the boundary walls (4 m outside the area): the land climbs toward the edges, and a
    /// car that gets up a slope there must still meet the wall.
    /// </summary>
    static float EdgeTop()
    {
        float top = 0f;
        for (float t = 0f; t <= 1f; t += 1f / 400f)
        {
            float x = X0 - 4f + (X1 - X0 + 8f) * t, z = Z0 - 4f + (Z1 - Z0 + 8f) * t;
            top = MathF.Max(top, MathF.Max(MathF.Max(Height(x, Z0 - 4f), Height(x, Z1 + 4f)), MathF.Max(Height(X0 - 4f, z), Height(X1 + 4f, z))));
        }
        return top;
    }

    /// <summary>Mountain morning: a low warm sun ahead over the pass, haze in the valleys, a pale sky.</summary>
    static void MorningHaze(RenderSettings s)
    {
        s.Sky = true;
        s.SkyTop = new Vector3(0.5f, 0.63f, 0.82f);
        s.SkyZenith = new Vector3(0.27f, 0.45f, 0.78f);
        s.SkyBottom = new Vector3(0.55f, 0.56f, 0.55f);
        s.FogColor = new Vector3(0.86f, 0.83f, 0.77f);
        s.FogStart = 50f;
        s.FogEnd = 640f;
        s.AmbientSky = new Vector3(0.52f, 0.55f, 0.62f);
        s.AmbientGround = new Vector3(0.3f, 0.28f, 0.22f);
        s.RimColor = new Vector3(0.85f, 0.7f, 0.52f);
        s.SunDisc = 1.4f;
        s.Clouds = 6;
        s.CloudColor = new Vector4(1f, 0.95f, 0.9f, 0.7f);
        s.SkySeed = 9;
    }

    /// <summary>The land's colour at a point: by height and slope, with patches, and shaded where the slope rises off the road.</summary>
    static Vector4 LandColor(Vector3 p, Vector3 n)
    {
        var c = BaseLand(p, n);
        float d = Distance(p.X, p.Z);
        // The foot of the hillside, where it folds up from the verge, sees less of the sky.
        float crease = 1f - 0.28f * Math.Clamp(1f - MathF.Abs(d - 16f) / 6f, 0f, 1f);
        return MapParts.Shade(c, crease * (0.86f + 0.26f * MapParts.Patches(p.X, p.Z, 3.1f)));
    }

    static Vector4 BaseLand(Vector3 p, Vector3 n)
    {
        float d = Distance(p.X, p.Z);
        if (p.Y > 55f && n.Y > 0.6f) return new Vector4(0.95f, 0.96f, 0.98f, 1);
        if (n.Y < 0.72f || p.Y > 45f) return new Vector4(0.48f, 0.46f, 0.44f, 1);
        if (d < 16f) return new Vector4(0.5f, 0.48f, 0.36f, 1);
        float t = 0.5f + 0.5f * MathF.Sin(p.X * 0.05f) * MathF.Cos(p.Z * 0.06f);
        return Vector4.Lerp(new Vector4(0.3f, 0.46f, 0.24f, 1), new Vector4(0.42f, 0.52f, 0.28f, 1), t);
    }

    static void Forest(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh far, Transform solids)
    {
        var rng = new Random(12);
        var trunk = new Vector4(0.35f, 0.24f, 0.16f, 1);
        for (int i = 0; i < 1400 && m.VertexCount < 60000; i++)
        {
            float x = X0 + (float)rng.NextDouble() * (X1 - X0), z = Z0 + (float)rng.NextDouble() * (Z1 - Z0);
            float d = Distance(x, z);
            if (d < 20f || d > 150f) continue;
            float y = Height(x, z);
            if (y > 42f) continue;
            float h = 6f + (float)rng.NextDouble() * 6f;
            var leaf = Vector4.Lerp(new Vector4(0.12f, 0.3f, 0.15f, 1), new Vector4(0.2f, 0.4f, 0.18f, 1), (float)rng.NextDouble());
            var at = new Vector3(x, y - 0.3f, z);
            float yaw = (float)rng.NextDouble() * 90f;
            m.Box(at, new Vector3(0.5f, h * 0.35f, 0.5f), trunk, yaw);
            for (int k = 0; k < 3; k++)
            {
                float w = h * (0.5f - k * 0.13f);
                m.Box(at + new Vector3(0, h * (0.25f + k * 0.22f), 0), new Vector3(w, h * 0.28f, w), MapParts.Shade(leaf, 1f + k * 0.08f), yaw + k * 20f);
            }
            far.Box(at + new Vector3(0, h * 0.2f, 0), new Vector3(h * 0.46f, h * 0.78f, h * 0.46f), MapParts.Shade(leaf, 1.04f), yaw, topScale: 0.35f);
            if (d < 45f) MapParts.Solid(engine, solids, at, new Vector3(0.8f, h, 0.8f), yaw, CarTemplates.DirtTag);
        }
    }

    static void Rails(MapMesh m)
    {
        // Posts along the outside of the asphalt bends; reflectors catch the eye at speed.
        var post = new Vector4(0.85f, 0.85f, 0.85f, 1);
        var red = new Vector4(0.9f, 0.15f, 0.1f, 1);
        for (float x = X0 + 44; x < X1 - 44; x += 12f)
        {
            if (x > DirtFrom - 6 && x < DirtTo + 6) continue;
            var p = Road(x);
            var side = Across(x) * (RoadHalf + 1.2f);
            foreach (var at in new[] { p + side, p - side })
            {
                m.Box(at, new Vector3(0.25f, 1.1f, 0.25f), post);
                m.Box(at + new Vector3(0, 0.8f, 0), new Vector3(0.27f, 0.15f, 0.27f), red);
            }
        }
    }
}
