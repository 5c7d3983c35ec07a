using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// "oyunsahnesi3": a city block at dusk. Four 400 m avenues run east-west and five streets north-south; an open
/// plaza with a fountain roundabout sits in the middle. The car starts on an avenue facing east, so sliding in
/// and out of the avenues at the crossings sweeps the wheel through 68°–105°, and a lap of the roundabout
/// passes every heading. Street lamps and lit windows glow against the evening sky.
/// </summary>
static class CityMap
{
    public const string Name = "oyunsahnesi3";
    internal const float Half = 210f, Road = 20f;
    internal static readonly float[] Avenues = [-120f, -40f, 40f, 120f];
    internal static readonly float[] Streets = [-160f, -80f, 0f, 80f, 160f];
    static readonly Vector4 LampColor = new(1f, 0.78f, 0.45f, 1f);

    public static void Build(SceneBuildContext ctx) => DrivingMap.Build(ctx, Terrain);

    static MapLayout Terrain(Kayma.Platform.Engine.Engine engine)
    {
        Dusk(RenderWorld.Of(engine).Settings);

        var ground = new MapMesh().Terrain(-Half - 20, -Half - 20, Half + 20, Half + 20, 22, (_, _) => 0f,
            (p, _) => MapParts.Shade(new Vector4(0.62f, 0.6f, 0.6f, 1), 0.84f + 0.26f * MapParts.Patches(p.X, p.Z, 5.3f)), 1f / 6f, perCorner: true);

        var roads = new MapMesh();
        var white = new Vector4(0.9f, 0.9f, 0.92f, 1);
        // Each way a shade darker down its middle, where the traffic runs.
        // Cut every 42 m so the patches of newer and older asphalt show along them.
        static float Patched(Vector3 p) => 0.86f + 0.2f * MapParts.Patches(p.X, p.Z, 2.2f);
        static Vector3[] Along(Vector3 from, Vector3 to) => [.. Enumerable.Range(0, 11).Select(i => Vector3.Lerp(from, to, i / 10f))];
        foreach (float z in Avenues) roads.Ribbon(Along(new(-Half, 0, z), new(Half, 0, z)), Road, white, 16f, 0.03f, wear: 0.84f, lanes: 2, patches: Patched);
        foreach (float x in Streets) roads.Ribbon(Along(new(x, 0, -Half), new(x, 0, Half)), Road, white, 16f, 0.02f, wear: 0.84f, lanes: 2, patches: Patched);
        // The plaza's paving in squares, so that it can be cut where the lamps round it reach.
        for (float x = -60f; x <= 60f; x += 40f)
            for (float z = -20f; z <= 20f; z += 20f)
                roads.Pad(new Vector3(x, 0.04f, z), 40f, 20f, new Vector4(0.5f, 0.5f, 0.52f, 1), 0f);

        var build = new MapMesh();
        var glow = new MapMesh();
        var solids = new SceneObject(engine, "engeller");
        var windows = new MapMesh();
        var litWindows = new MapMesh();
        var shade = new MapMesh();
        Blocks(engine, build, shade, (windows, litWindows), solids.Transform);
        Plaza(engine, build, glow, solids.Transform);
        Lamps(engine, build, glow, solids.Transform);
        CityProps.Build(engine, build, glow, shade, solids.Transform);
        // The pavement's shade round what stands on it: flat, so it casts no shadow of its own.
        MapParts.Visual(engine, "kaldırım gölgeleri", shade, texture: MapParts.ConcreteTexture, shadows: false, overlay: true);
        // What the lamps light, once they stand: cut finer where they reach, so each draw runs only the lamps that reach it.
        var lamps = MapParts.Lamps(engine);
        MapParts.Ground(engine, "şehir zemini", ground, CarTemplates.StreetTag, MapParts.ConcreteTexture, 0.1f, lamps: lamps);
        MapParts.Visual(engine, "yollar", roads, texture: MapParts.RoadTexture, shadows: false, smoothness: 0.35f, overlay: true, lamps: lamps);
        MapParts.Visual(engine, "binalar", build, texture: MapParts.ConcreteTexture, lamps: lamps);
        MapParts.Visual(engine, "ışıklar", glow, ShaderKind.Unlit, shadows: false);
        // From afar only the lit windows: the dark ones are a shade off the wall in the dusk haze.
        MapParts.Detailed(engine, "pencereler", windows, litWindows, 120f, ShaderKind.Unlit, shadows: false);
        // Puddles on the plaza after the evening rain mirror the lit windows.
        Kayma.Game.Effects.WetPatch.Build(engine, "ıslak zemin", new Vector3(-40f, 0.05f, -20f), new Vector2(60f, 30f), 6, 4);

        var spawns = new (Vector3, float)[15];
        for (int i = 0; i < 15; i++) spawns[i] = (new Vector3(-190f + (i / 3) * 14f, 1f, 40f + (i % 3 - 1) * 5f), 90f);
        return new MapLayout
        {
            CarSpot = new Vector3(-190f, 1f, -40f), CarYaw = 90f, Respawn = new Vector3(-190f, 1.2f, -40f), Spawns = spawns,
            AreaMin = new Vector2(-Half, -Half), AreaMax = new Vector2(Half, Half),
            SunEuler = new Vector3(6f, 250f, 0f), SunColor = new Vector4(1f, 0.56f, 0.32f, 1f), SunIntensity = 0.9f,
        };
    }

    /// <summary>City dusk: the sun just down behind the avenues, an orange glow low, stars in a dark zenith.</summary>
    static void Dusk(RenderSettings s)
    {
        s.Sky = true;
        s.SkyTop = new Vector3(0.4f, 0.25f, 0.38f);
        s.SkyZenith = new Vector3(0.04f, 0.06f, 0.17f);
        s.SkyBottom = new Vector3(0.2f, 0.16f, 0.2f);
        s.FogColor = new Vector3(0.84f, 0.5f, 0.37f);
        s.FogStart = 90f;
        s.FogEnd = 520f;
        s.AmbientSky = new Vector3(0.34f, 0.31f, 0.46f);
        s.AmbientGround = new Vector3(0.18f, 0.14f, 0.13f);
        s.RimColor = new Vector3(0.95f, 0.55f, 0.42f);
        s.SunDisc = 2.2f;
        s.Clouds = 5;
        s.CloudColor = new Vector4(0.95f, 0.6f, 0.55f, 0.7f);
        s.Stars = 0.9f;
        s.SkySeed = 21;
    }

    internal static bool InPlaza(float x, float z) => MathF.Abs(x) < 80f && MathF.Abs(z) < 40f;

    static void Blocks(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh shade, (MapMesh All, MapMesh Lit) windows, Transform solids)
    {
        var rng = new Random(21);
        int[] walls = [0x8a7f76, 0x6f7380, 0x9b8d7a, 0x5d6370, 0x7a6a66, 0xa39b8f];
        float[] xs = [-Half, .. Streets, Half];
        float[] zs = [-Half, .. Avenues, Half];
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                float x0 = xs[i] + Road / 2 + 4, x1 = xs[i + 1] - Road / 2 - 4, z0 = zs[j] + Road / 2 + 4, z1 = zs[j + 1] - Road / 2 - 4;
                if (i == 0) x0 = xs[0] - 30;
                if (i == xs.Length - 2) x1 = xs[^1] + 30;
                if (j == 0) z0 = zs[0] - 30;
                if (j == zs.Length - 2) z1 = zs[^1] + 30;
                if (x1 - x0 < 8 || z1 - z0 < 8 || InPlaza((x0 + x1) / 2, (z0 + z1) / 2)) continue;
                // Kerbed sidewalk, then two buildings split along the longer side.
                m.Box(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), new Vector3(x1 - x0 + 6, 0.18f, z1 - z0 + 6), Sidewalk);
                bool alongX = x1 - x0 > z1 - z0;
                for (int k = 0; k < 2; k++)
                {
                    float a0 = k == 0 ? 0f : 0.5f, a1 = k == 0 ? 0.5f : 1f;
                    float bx0 = alongX ? x0 + (x1 - x0) * a0 + 1 : x0, bx1 = alongX ? x0 + (x1 - x0) * a1 - 1 : x1;
                    float bz0 = alongX ? z0 : z0 + (z1 - z0) * a0 + 1, bz1 = alongX ? z1 : z0 + (z1 - z0) * a1 - 1;
                    float h = 14f + (float)rng.NextDouble() * 46f;
                    var wall = MapParts.Rgb(walls[rng.Next(walls.Length)]);
                    var at = new Vector3((bx0 + bx1) / 2, 0, (bz0 + bz1) / 2);
                    var size = new Vector3(bx1 - bx0, h, bz1 - bz0);
                    m.Box(at, size, wall, 0f, MapParts.Shade(wall, 0.7f));
                    m.Box(at + new Vector3(0, h, 0), new Vector3(size.X * 0.3f, 2.5f, size.Z * 0.3f), MapParts.Shade(wall, 0.6f));
                    Windows(windows, at, size, rng);
                    MapParts.Solid(engine, solids, at, size);
                    shade.Apron(at + new Vector3(0, 0.18f, 0), new Vector2(size.X, size.Z), 0f, 2f, Sidewalk, 0.5f);
                }
            }
    }

    static void Windows((MapMesh All, MapMesh Lit) glow, Vector3 at, Vector3 size, Random rng)
    {
        var lit = LitPane;
        var dark = new Vector4(0.12f, 0.14f, 0.22f, 1);
        const float floor = 3.6f, step = 4f;
        for (float y = 3f; y < size.Y - 2f; y += floor)
        {
            for (float u = -size.X / 2 + 2.5f; u < size.X / 2 - 1.5f; u += step)
            {
                var c = rng.NextDouble() < 0.45 ? lit : dark;
                Pane(glow, at + new Vector3(u, y, size.Z / 2 + 0.05f), Vector3.UnitX, Vector3.UnitZ, c);
                c = rng.NextDouble() < 0.45 ? lit : dark;
                Pane(glow, at + new Vector3(u, y, -size.Z / 2 - 0.05f), Vector3.UnitX, -Vector3.UnitZ, c);
            }
            for (float u = -size.Z / 2 + 2.5f; u < size.Z / 2 - 1.5f; u += step)
            {
                var c = rng.NextDouble() < 0.45 ? lit : dark;
                Pane(glow, at + new Vector3(size.X / 2 + 0.05f, y, u), Vector3.UnitZ, Vector3.UnitX, c);
                c = rng.NextDouble() < 0.45 ? lit : dark;
                Pane(glow, at + new Vector3(-size.X / 2 - 0.05f, y, u), Vector3.UnitZ, -Vector3.UnitX, c);
            }
        }
    }

    static readonly Vector4 LitPane = new(1f, 0.82f, 0.5f, 1);
    static readonly Vector4 Sidewalk = new(0.5f, 0.5f, 0.52f, 1);

    static void Pane((MapMesh All, MapMesh Lit) glow, Vector3 c, Vector3 along, Vector3 outward, Vector4 color)
    {
        var a = along * 0.9f;
        var up = new Vector3(0, 1.1f, 0);
        glow.All.Quad(c - a - up, c + a - up, c + a + up, c - a + up, outward, color);
        if (color == LitPane) glow.Lit.Quad(c - a - up, c + a - up, c + a + up, c - a + up, outward, color);
    }

    static void Plaza(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh glow, Transform solids)
    {
        var stone = new Vector4(0.72f, 0.7f, 0.66f, 1);
        // The fountain: an octagon of low walls around a column, a roundabout island to slide around.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f));
            m.Box(dir * 7.2f, new Vector3(6f, 0.9f, 0.8f), stone, a);
        }
        m.Pad(new Vector3(0, 0.5f, 0), 13f, 13f, new Vector4(0.2f, 0.45f, 0.6f, 1), 0f);
        m.Box(Vector3.Zero, new Vector3(1.6f, 5f, 1.6f), stone);
        glow.Box(new Vector3(0, 5f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Vector4(0.6f, 0.9f, 1f, 1), foot: 1f);
        MapParts.Solid(engine, solids, Vector3.Zero, new Vector3(15f, 1.2f, 15f));
        var o = new SceneObject(engine, "çeşme ışığı", solids);
        o.Transform.Position = new Vector3(0, 6f, 0);
        o.AddComponent(new Light { Type = LightType.Point, Color = new Vector4(0.5f, 0.8f, 1f, 1), Intensity = 2.5f, Range = 26f, Shadows = false });
    }

    static void Lamps(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh glow, Transform solids)
    {
        int n = 0;
        foreach (float z in Avenues)
            for (float x = -Half + 20; x < Half - 10; x += 40f)
            {
                if (InPlaza(x, z)) continue;
                foreach (float side in new[] { -1f, 1f })
                {
                    var at = new Vector3(x + (side > 0 ? 20f : 0f), 0, z + side * (Road / 2 + 1.5f));
                    // Real lights on every other lamp of the middle avenues; the renderer keeps the nearest.
                    bool light = MathF.Abs(z) < 50f && (n++ % 2 == 0);
                    MapParts.Lamp(engine, m, glow, solids, at, side > 0 ? 180f : 0f, light, LampColor);
                }
            }
    }
}
