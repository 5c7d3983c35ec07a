using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// The quay's tall things: the gantry cranes (their landward legs are solids on the lot; beams, booms and loads
/// are overhead or over the water) and the floodlight masts on the quay wall, past the boundary.
/// </summary>
static class HarbourCranes
{
    static readonly Vector4 Orange = new(0.95f, 0.5f, 0.12f, 1), Warning = new(1f, 0.16f, 0.08f, 1), Flood = new(1f, 0.97f, 0.86f, 1);
    const float Z1 = HarbourMap.Z1;

    public static void Build(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh glow, MapMesh shade, Transform solids)
    {
        var rng = new Random(9);
        foreach (float x in new[] { -140f, -20f, 100f, 200f })
        {
            foreach (float dx in new[] { -8f, 8f })
                foreach (float z in new[] { Z1 - 14f, Z1 + 6f })
                {
                    if (z < Z1)
                    {
                        m.Box(new Vector3(x + dx, 0, z), new Vector3(1.4f, 34f, 1.4f), Orange);
                        MapParts.Solid(engine, solids, new Vector3(x + dx, 0, z), new Vector3(1.4f, 34f, 1.4f));
                        shade.Apron(new Vector3(x + dx, 0, z), new Vector2(1.4f, 1.4f), 0f, 1.2f, HarbourMap.Lot, 0.55f, 1f / 9f);
                    }
                    // The seaward legs stand in the water, on piles below the quay's level.
                    else m.Box(new Vector3(x + dx, HarbourSea.Level - 0.5f, z), new Vector3(1.4f, 34.5f - HarbourSea.Level, 1.4f), Orange);
                }
            // The portal: sill beams between the legs at a third of their height, well over any car.
            foreach (float dx in new[] { -8f, 8f })
                m.Box(new Vector3(x + dx, 12f, Z1 - 4f), new Vector3(1f, 1.2f, 19f), MapParts.Shade(Orange, 0.92f), foot: 1f);
            foreach (float z in new[] { Z1 - 14f, Z1 + 6f })
                m.Box(new Vector3(x, 12f, z), new Vector3(15f, 1.2f, 1f), MapParts.Shade(Orange, 0.92f), foot: 1f);
            m.Box(new Vector3(x, 32f, Z1 - 4f), new Vector3(19f, 2.5f, 22f), Orange);
            m.Box(new Vector3(x, 33f, Z1 + 20f), new Vector3(3f, 2f, 60f), MapParts.Shade(Orange, 0.9f));
            m.Box(new Vector3(x, 28f, Z1 - 6f), new Vector3(4f, 4f, 5f), new Vector4(0.9f, 0.9f, 0.85f, 1));
            // The boom's A-frame above the portal, a red light on its apex and one at the boom's tip.
            m.Box(new Vector3(x, 34.5f, Z1 - 4f), new Vector3(3f, 9f, 3f), MapParts.Shade(Orange, 0.96f), topScale: 0.25f, foot: 1f);
            glow.Box(new Vector3(x, 43.4f, Z1 - 4f), new Vector3(0.7f, 0.6f, 0.7f), Warning, foot: 1f);
            glow.Box(new Vector3(x, 35f, Z1 + 49.6f), new Vector3(0.8f, 0.6f, 0.8f), Warning, foot: 1f);
            // Over the ship a crane lowers a container; the others keep their spreader parked high over the lot.
            bool working = x < 50f;
            float tz = working ? Z1 + 21f : Z1 - 2f, hook = working ? 15f : 25f;
            m.Box(new Vector3(x, 31.4f, tz), new Vector3(4.2f, 1.6f, 4.2f), new Vector4(0.3f, 0.31f, 0.33f, 1), foot: 1f);
            foreach (float cx in new[] { -1.4f, 1.4f })
                m.Box(new Vector3(x + cx, hook + 0.5f, tz), new Vector3(0.08f, 31.4f - hook - 0.5f, 0.08f), new Vector4(0.12f, 0.12f, 0.13f, 1), foot: 1f);
            m.Box(new Vector3(x, hook, tz), new Vector3(12.4f, 0.5f, 2.6f), new Vector4(0.95f, 0.78f, 0.15f, 1), foot: 1f);
            if (working)
            {
                var c = MapParts.Rgb(rng.Next(2) == 0 ? 0x2d6cb5 : 0xc0392b);
                m.Box(new Vector3(x, hook - 2.55f, tz), new Vector3(12f, 2.55f, 2.45f), c, 0f, MapParts.Shade(c, 0.9f), foot: 0.8f);
            }
        }
        // Floodlight masts on the wall's top, between the cranes: a tapered pole and a bank of lamps facing the lot.
        foreach (float x in new[] { -232f, -80f, 40f, 150f, 246f })
        {
            var at = new Vector3(x, 0f, Z1 + 1f);
            var grey = new Vector4(0.55f, 0.57f, 0.6f, 1);
            m.Box(at, new Vector3(0.7f, 24f, 0.7f), grey, topScale: 0.55f);
            m.Box(at + new Vector3(0, 24f, 0), new Vector3(4.4f, 0.35f, 0.8f), MapParts.Shade(grey, 0.7f), foot: 1f);
            m.Box(at + new Vector3(0, 24.35f, 0.1f), new Vector3(4.2f, 1.2f, 0.5f), MapParts.Shade(grey, 0.5f), foot: 1f);
            glow.Box(at + new Vector3(0, 24.45f, -0.2f), new Vector3(3.9f, 1f, 0.2f), Flood, foot: 1f);
        }
    }
}
