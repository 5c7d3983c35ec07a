using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// "oyunsahnesi1": a container harbour. One wide asphalt lot (520 × 240 m) with east-west container corridors,
/// a painted drift circle at the west end and the long quay road along the water. The car starts facing east
/// down the main corridor, so drifting along it holds the wheel near the 85° and 105° scoring headings; the
/// circle sweeps through every heading once a lap; the 500 m quay straight is long enough for the fast bands.
/// </summary>
static class HarbourMap
{
    public const string Name = "oyunsahnesi1";
    internal const float X0 = -260f, X1 = 260f, Z0 = -120f, Z1 = 120f;
    static readonly Vector3 DriftCircle = new(-170f, 0f, -55f);

    public static void Build(SceneBuildContext ctx) => DrivingMap.Build(ctx, Terrain);

    static MapLayout Terrain(Kayma.Platform.Engine.Engine engine)
    {
        Noon(RenderWorld.Of(engine).Settings);

        var lot = new MapMesh().Terrain(X0 - 10, Z0 - 10, X1 + 10, Z1 + 2, 24, (_, _) => 0f, (p, _) => Lot(p), 1f / 9f, perCorner: true);
        MapParts.Ground(engine, "liman zemini", lot, CarTemplates.StreetTag, MapParts.LotTexture);

        var paint = new MapMesh();
        var scenery = new MapMesh();
        var glow = new MapMesh();
        var solids = new SceneObject(engine, "engeller");
        var shade = new MapMesh();
        Markings(paint);
        var ribs = new MapMesh();
        Containers(engine, scenery, ribs, shade, solids.Transform);
        Quay(engine, scenery, glow, shade, solids.Transform);
        Warehouses(engine, scenery, shade, solids.Transform);
        HarbourProps.Build(engine, scenery, shade, solids.Transform);
        Wear(shade);
        // The ground's own shade at the foot of things and along the worn lines: the lot's texture, a shade darker.
        MapParts.Visual(engine, "zemin gölgeleri", shade, texture: MapParts.LotTexture, shadows: false, smoothness: 0.15f, overlay: true);
        MapParts.Visual(engine, "zemin çizgileri", paint, shadows: false, smoothness: 0.1f, overlay: true);
        MapParts.Visual(engine, "liman yapıları", scenery, texture: MapParts.ConcreteTexture);
        MapParts.Visual(engine, "lamba başları", glow, ShaderKind.Unlit, shadows: false);
        // A container's frame and ribs are a few pixels from a hundred metres off: plain boxes there.
        MapParts.Detailed(engine, "konteyner ayrıntıları", ribs, new MapMesh(), 90f, texture: MapParts.ConcreteTexture);

        HarbourSea.Build(engine);
        var hills = new MapMesh().Terrain(-1400, -900, 1400, Z0 - 8, 28, Hills, (p, _) => p.Y > 2 ? new Vector4(0.38f, 0.5f, 0.33f, 1) : new Vector4(0.55f, 0.55f, 0.52f, 1), 0.02f);
        MapParts.Visual(engine, "tepeler", hills, texture: MapParts.GrassTexture, shadows: false);

        var spawns = new (Vector3, float)[15];
        for (int i = 0; i < 15; i++) spawns[i] = (new Vector3(-220f + (i % 5) * 22f, 1f, -10f + (i / 5) * 14f), 90f);
        return new MapLayout
        {
            CarSpot = new Vector3(-225f, 1f, 20f), CarYaw = 90f, Respawn = new Vector3(-225f, 1.2f, 20f), Spawns = spawns,
            AreaMin = new Vector2(X0, Z0), AreaMax = new Vector2(X1, Z1), SunEuler = new Vector3(48f, 35f, 0f),
            SunColor = new Vector4(1f, 0.97f, 0.9f, 1f), SunIntensity = 1.05f,
        };
    }

    /// <summary>Harbour noon: a high white sun, a clear blue sky with a few clouds, light haze over the water.</summary>
    static void Noon(RenderSettings s)
    {
        s.Sky = true;
        s.SkyTop = new Vector3(0.36f, 0.57f, 0.88f);
        s.SkyZenith = new Vector3(0.16f, 0.34f, 0.74f);
        s.FogColor = new Vector3(0.76f, 0.83f, 0.9f);
        s.FogStart = 140f;
        s.FogEnd = 800f;
        s.AmbientSky = new Vector3(0.46f, 0.53f, 0.64f);
        s.AmbientGround = new Vector3(0.3f, 0.28f, 0.25f);
        s.RimColor = new Vector3(0.5f, 0.62f, 0.8f);
        s.SunDisc = 1.1f;
        s.Clouds = 8;
        s.CloudColor = new Vector4(1f, 1f, 1f, 0.85f);
        s.SkySeed = 4;
    }

    /// <summary>The lot's colour at a point: patches of older, paler asphalt.</summary>
    internal static Vector4 Lot(Vector3 p)
    {
        float k = 0.8f + 0.2f * MapParts.Patches(p.X, p.Z, 1.7f);
        return new Vector4(0.95f * k, 0.95f * k, 0.93f * k, 1);
    }

    /// <summary>Darker lines where the tyres run: down the main corridor, the quay road and round the drift circle.</summary>
    static void Wear(MapMesh shade)
    {
        foreach (float z in new[] { 20f, 95f })
            foreach (float dz in new[] { -1.6f, 1.6f })
                shade.Wear([new(X0 + 20, 0, z + dz), new(0, 0, z + dz), new(X1 - 20, 0, z + dz)], 1.1f, Lot, 0.72f, 1f / 9f);
        var ring = new List<Vector3>();
        for (int i = 0; i <= 48; i++)
        {
            float a = i / 48f * MathF.Tau;
            ring.Add(DriftCircle + new Vector3(MathF.Sin(a) * 30f, 0, MathF.Cos(a) * 30f));
        }
        shade.Wear(ring, 9f, Lot, 0.78f, 1f / 9f);
    }

    static float Hills(float x, float z) => MathF.Max(0f, (Z0 - 8 - z) * 0.06f) * (6f + 5f * MathF.Sin(x * 0.01f) + 3f * MathF.Sin(x * 0.031f + 1f)) - 0.5f;

    static void Markings(MapMesh paint)
    {
        var white = new Vector4(0.92f, 0.92f, 0.88f, 1);
        var yellow = new Vector4(0.95f, 0.75f, 0.15f, 1);
        const float lift = 0.03f;
        // The drift circle: a ring and its centre cross.
        var ring = new List<Vector3>();
        for (int i = 0; i <= 48; i++)
        {
            float a = i / 48f * MathF.Tau;
            ring.Add(DriftCircle + new Vector3(MathF.Sin(a) * 42f, 0, MathF.Cos(a) * 42f));
        }
        paint.Ribbon(ring, 0.8f, yellow, 100f, lift);
        var inner = new List<Vector3>();
        for (int i = 0; i <= 32; i++)
        {
            float a = i / 32f * MathF.Tau;
            inner.Add(DriftCircle + new Vector3(MathF.Sin(a) * 12f, 0, MathF.Cos(a) * 12f));
        }
        paint.Ribbon(inner, 0.5f, white, 100f, lift);
        // Lane lines of the corridors and the quay road, dashed.
        foreach (float z in new[] { -95f, 20f, 95f })
            for (float x = X0 + 10; x < X1 - 10; x += 12f)
                paint.Pad(new Vector3(x, lift, z), 6f, 0.3f, white, 0f);
        foreach (float z in new[] { 108f, 82f })
            paint.Pad(new Vector3(0, lift, z), X1 - X0 - 20, 0.35f, yellow, 0f);
    }

    static void Containers(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh ribs, MapMesh shade, Transform solids)
    {
        int[] palette = [0xc0392b, 0x2d6cb5, 0x2e8b57, 0xe67e22, 0x8e44ad, 0x7f8c8d, 0xd4ac0d, 0x16a085];
        var rng = new Random(4);
        // Rows along X at these Z bands, with gaps for cross lanes.
        foreach (var (z, rows) in new[] { (-75f, 2), (-30f, 2), (45f, 2) })
            for (float x = -120f; x < 230f; x += 14f)
            {
                if ((int)((x + 120f) / 14f) % 6 == 5) continue;
                for (int r = 0; r < rows; r++)
                {
                    int stack = 1 + rng.Next(3);
                    var baseAt = new Vector3(x, 0, z + r * 2.6f);
                    for (int k = 0; k < stack; k++)
                    {
                        var c = MapParts.Shade(MapParts.Rgb(palette[rng.Next(palette.Length)]), 0.85f + 0.15f * (float)rng.NextDouble());
                        Container(m, ribs, baseAt + new Vector3(0, k * 2.6f, 0), c);
                    }
                    MapParts.Solid(engine, solids, baseAt, new Vector3(12.2f, stack * 2.6f, 2.5f));
                    shade.Apron(baseAt, new Vector2(12f, 2.45f), 0f, 1.2f + 0.5f * stack, Lot, 0.5f, 1f / 9f);
                }
            }
    }

    static void Container(MapMesh m, MapMesh ribs, Vector3 at, Vector4 color)
    {
        m.Box(at, new Vector3(12f, 2.55f, 2.45f), color, 0f, MapParts.Shade(color, 0.9f));
        var frame = MapParts.Shade(color, 0.6f);
        ribs.Box(at + new Vector3(-5.95f, 0, 0), new Vector3(0.16f, 2.58f, 2.5f), frame);
        ribs.Box(at + new Vector3(5.95f, 0, 0), new Vector3(0.16f, 2.58f, 2.5f), frame);
        for (float x = -4.5f; x <= 4.5f; x += 1.5f)
            ribs.Box(at + new Vector3(x, 0.1f, 0), new Vector3(0.08f, 2.35f, 2.5f), MapParts.Shade(color, 0.78f));
    }

    static void Quay(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh glow, MapMesh shade, Transform solids)
    {
        var concrete = new Vector4(0.7f, 0.7f, 0.68f, 1);
        // The quay wall drops to the water; a low kerb with bollards keeps most cars on land.
        m.Box(new Vector3(0, -3f, Z1 + 1f), new Vector3(X1 - X0 + 40, 3.02f, 2f), MapParts.Shade(concrete, 0.8f));
        m.Box(new Vector3(0, 0, Z1 - 0.5f), new Vector3(X1 - X0 + 20, 0.3f, 1f), new Vector4(0.9f, 0.8f, 0.2f, 1));
        // Mooring bollards: a post under a wider cap.
        for (float x = X0 + 15; x < X1 - 10; x += 18f)
        {
            m.Box(new Vector3(x, 0, Z1 - 2f), new Vector3(0.5f, 0.7f, 0.5f), new Vector4(0.15f, 0.15f, 0.17f, 1));
            m.Box(new Vector3(x, 0.7f, Z1 - 2f), new Vector3(0.75f, 0.14f, 0.75f), new Vector4(0.2f, 0.2f, 0.22f, 1), foot: 1f);
            shade.Apron(new Vector3(x, 0, Z1 - 2f), new Vector2(0.5f, 0.5f), 0f, 0.5f, Lot, 0.55f, 1f / 9f);
            MapParts.Solid(engine, solids, new Vector3(x, 0, Z1 - 2f), new Vector3(0.5f, 0.84f, 0.5f));
        }
        HarbourCranes.Build(engine, m, glow, shade, solids);
        var lampColor = new Vector4(1f, 0.93f, 0.75f, 1);
        for (float x = X0 + 30; x < X1; x += 60f)
            MapParts.Lamp(engine, m, glow, solids, new Vector3(x, 0, 72f), 0f, false, lampColor);
    }

    static void Warehouses(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh shade, Transform solids)
    {
        var wall = new Vector4(0.78f, 0.76f, 0.72f, 1);
        var roof = new Vector4(0.35f, 0.42f, 0.5f, 1);
        foreach (var (x, w) in new[] { (-200f, 50f), (-120f, 70f), (-20f, 60f), (80f, 80f), (190f, 60f) })
        {
            var at = new Vector3(x, 0, Z0 - 14f);
            m.Box(at, new Vector3(w, 12f, 24f), wall, 0f, roof);
            for (float dx = -w / 2 + 6; dx < w / 2 - 3; dx += 10)
                m.Box(at + new Vector3(dx, 0, 12.05f), new Vector3(6f, 5f, 0.1f), new Vector4(0.3f, 0.32f, 0.35f, 1));
            MapParts.Solid(engine, solids, at, new Vector3(w, 12f, 24f));
            shade.Apron(at, new Vector2(w, 24f), 0f, 3f, Lot, 0.5f, 1f / 9f);
        }
    }
}
