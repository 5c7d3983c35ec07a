using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using static Kayma.Game.Scenes.Maps.MountainMap;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// What sells the pass close up: steel guard rails between the roadside posts, red and white kerbs on the
/// inside of the asphalt bends, and boulders fallen by the verges (the near ones solid).
/// </summary>
static class MountainProps
{
    static readonly Vector4 Steel = new(0.7f, 0.72f, 0.74f, 1), KerbRed = new(0.8f, 0.12f, 0.1f, 1), KerbWhite = new(0.92f, 0.92f, 0.9f, 1);

    public static void Build(Kayma.Platform.Engine.Engine engine, MapMesh scenery, MapMesh roadside, Transform solids)
    {
        GuardRails(roadside);
        Kerbs(roadside);
        Rocks(engine, scenery, solids);
        MapParts.Visual(engine, "kayalar", scenery, texture: MapParts.ConcreteTexture);
    }

    static bool OnAsphalt(float x) => x <= DirtFrom - 6 || x >= DirtTo + 6;

    /// <summary>A beam from post to post (the posts stand every 12 m) on both sides of the asphalt.</summary>
    static void GuardRails(MapMesh m)
    {
        for (float x = X0 + 44; x + 12 < X1 - 44; x += 12f)
        {
            if (!OnAsphalt(x) || !OnAsphalt(x + 12)) continue;
            foreach (float side in new[] { 1f, -1f })
            {
                var a = Road(x) + Across(x) * side * (RoadHalf + 1.2f);
                var b = Road(x + 12) + Across(x + 12) * side * (RoadHalf + 1.2f);
                var d = b - a;
                float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                var mid = (a + b) / 2f + new Vector3(0, 0.5f, 0);
                m.Box(mid, new Vector3(0.08f, 0.3f, new Vector2(d.X, d.Z).Length()), Steel, yaw, foot: 0.85f);
            }
        }
    }

    /// <summary>Kerb stones along the inside edge where the road bends hardest, alternating red and white.</summary>
    static void Kerbs(MapMesh m)
    {
        const float step = 2f;
        int n = 0;
        for (float x = X0 + 44; x + step < X1 - 44; x += step, n++)
        {
            if (!OnAsphalt(x) || !OnAsphalt(x + step)) continue;
            float bend = MathF.Sin(x / 85f);
            if (MathF.Abs(bend) < 0.55f) continue;
            // The inside of the bend lies toward the centre of its curve: the sign of the curvature picks the side.
            float side = bend > 0 ? -1f : 1f;
            var lift = new Vector3(0, 0.045f, 0);
            Vector3 E(float at, float off) => Road(at) + Across(at) * side * off + lift;
            var c = n % 2 == 0 ? KerbRed : KerbWhite;
            m.Quad(E(x, RoadHalf - 0.9f), E(x, RoadHalf + 0.1f), E(x + step, RoadHalf + 0.1f), E(x + step, RoadHalf - 0.9f), Vector3.UnitY, c);
        }
    }

    /// <summary>Boulders by the verges: two rough blocks each, turned at random; those near the road are solid.</summary>
    static void Rocks(Kayma.Platform.Engine.Engine engine, MapMesh m, Transform solids)
    {
        var rng = new Random(33);
        var grey = new Vector4(0.52f, 0.5f, 0.47f, 1);
        int placed = 0;
        for (int i = 0; i < 400 && placed < 45; i++)
        {
            float x = X0 + 50 + (float)rng.NextDouble() * (X1 - X0 - 100);
            float off = RoadHalf + 3f + (float)rng.NextDouble() * 22f;
            var p = Road(x) + Across(x) * off * (rng.Next(2) == 0 ? 1f : -1f);
            float y = Height(p.X, p.Z);
            if (MathF.Abs(Distance(p.X, p.Z)) < RoadHalf + 2.5f) continue;
            float size = 0.8f + (float)rng.NextDouble() * 2.2f;
            float yaw = (float)rng.NextDouble() * 90f;
            var c = MapParts.Shade(grey, 0.8f + 0.3f * (float)rng.NextDouble());
            var at = new Vector3(p.X, y - size * 0.2f, p.Z);
            m.Box(at, new Vector3(size * 1.3f, size * 0.8f, size), c, yaw, MapParts.Shade(c, 1.12f), topScale: 0.6f);
            m.Box(at + new Vector3(size * 0.3f, size * 0.5f, 0), new Vector3(size * 0.7f, size * 0.5f, size * 0.6f), MapParts.Shade(c, 1.05f), yaw + 35f, MapParts.Shade(c, 1.15f), topScale: 0.55f);
            if (off < 14f) MapParts.Solid(engine, solids, at, new Vector3(size * 1.1f, size * 0.9f, size * 0.9f), yaw, CarTemplates.DirtTag);
            placed++;
        }
    }
}
