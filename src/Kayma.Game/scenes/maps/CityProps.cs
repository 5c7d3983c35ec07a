using System.Numerics;
using Kayma.Platform.Engine;
using static Kayma.Game.Scenes.Maps.CityMap;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// What sells the city close up: zebra crossings at the junctions, bus stops with a lit advert on the avenue
/// pavements, and cars parked along the kerbs of the cross streets (each a solid; a plain block from afar).
/// </summary>
static class CityProps
{
    static readonly Vector4 Paint = new(0.93f, 0.93f, 0.9f, 1), Frame = new(0.2f, 0.21f, 0.23f, 1), Glass = new(0.32f, 0.4f, 0.46f, 1);
    static readonly Vector4 Advert = new(0.75f, 0.9f, 1f, 1), Tyre = new(0.07f, 0.07f, 0.08f, 1);
    static readonly int[] Paints = [0x9c2a2a, 0x2b4c7e, 0xd9d4c7, 0x3d3f44, 0x7a8a5a, 0xc6a14a];

    public static void Build(Kayma.Platform.Engine.Engine engine, MapMesh build, MapMesh glow, MapMesh shade, Transform solids)
    {
        var paint = new MapMesh();
        Crossings(paint);
        MapParts.Visual(engine, "yaya geçitleri", paint, shadows: false, smoothness: 0.1f, overlay: true);
        BusStops(engine, build, glow, shade, solids);
        var near = new MapMesh();
        var far = new MapMesh();
        ParkedCars(engine, near, far, shade, solids);
        MapParts.Detailed(engine, "park etmiş araçlar", near, far, 35f);
    }

    /// <summary>Stripes across each avenue on both sides of every junction.</summary>
    static void Crossings(MapMesh m)
    {
        foreach (float z in Avenues)
            foreach (float x in Streets)
                foreach (float side in new[] { -1f, 1f })
                {
                    float cx = x + side * (Road / 2 + 2.5f);
                    if (InPlaza(cx, z)) continue;
                    for (float dz = -Road / 2 + 1.5f; dz <= Road / 2 - 1.5f; dz += 1.6f)
                        m.Pad(new Vector3(cx, 0.045f, z + dz), 3f, 0.8f, Paint, 0f);
                }
    }

    /// <summary>A shelter on the pavement: two posts, a back wall of glass, a roof, a bench and a lit advert at one end.</summary>
    static void BusStops(Kayma.Platform.Engine.Engine engine, MapMesh m, MapMesh glow, MapMesh shade, Transform solids)
    {
        foreach (float z in Avenues)
            foreach (float x in new[] { -110f, 110f })
                foreach (float side in new[] { -1f, 1f })
                {
                    var at = new Vector3(x + side * 12f, 0.18f, z + side * (Road / 2 + 2.2f));
                    float back = side * 0.7f;
                    m.Box(at + new Vector3(-1.7f, 0, back), new Vector3(0.1f, 2.5f, 0.1f), Frame);
                    m.Box(at + new Vector3(1.7f, 0, back), new Vector3(0.1f, 2.5f, 0.1f), Frame);
                    m.Box(at + new Vector3(-1.7f, 0, -back), new Vector3(0.1f, 2.5f, 0.1f), Frame);
                    m.Box(at + new Vector3(0, 0.1f, back), new Vector3(3.3f, 2.1f, 0.05f), Glass, foot: 1f);
                    m.Box(at + new Vector3(0, 2.5f, 0), new Vector3(3.7f, 0.12f, 1.8f), Frame, foot: 1f);
                    m.Box(at + new Vector3(0, 0.45f, back * 0.7f), new Vector3(2.4f, 0.08f, 0.4f), MapParts.Rgb(0x8a6a4a), foot: 1f);
                    glow.Box(at + new Vector3(1.72f, 0.4f, 0), new Vector3(0.08f, 1.8f, 1.1f), Advert, foot: 1f);
                    shade.Apron(at, new Vector2(3.5f, 1.6f), 0f, 0.8f, new Vector4(0.5f, 0.5f, 0.52f, 1), 0.65f);
                    MapParts.Solid(engine, solids, at, new Vector3(3.6f, 2.6f, 1.6f));
                }
    }

    /// <summary>Parked cars along both kerbs of the cross streets, between the junctions.</summary>
    static void ParkedCars(Kayma.Platform.Engine.Engine engine, MapMesh near, MapMesh far, MapMesh shade, Transform solids)
    {
        var rng = new Random(8);
        float[] zs = [-CityMap.Half, .. Avenues, CityMap.Half];
        foreach (float x in Streets)
            for (int j = 0; j + 1 < zs.Length; j++)
                foreach (float side in new[] { -1f, 1f })
                {
                    // The middle blocks' kerbs stay clear: the drifting lap runs down those streets.
                    if (MathF.Abs(zs[j]) < 50f && MathF.Abs(zs[j + 1]) < 50f) continue;
                    float z0 = zs[j] + Road / 2 + 8f, z1 = zs[j + 1] - Road / 2 - 8f;
                    for (float z = z0; z + 5f < z1; z += 6.5f + (float)rng.NextDouble() * 6f)
                    {
                        if (rng.NextDouble() < 0.6 || InPlaza(x, z)) continue;
                        var at = new Vector3(x + side * (Road / 2 - 1.4f), 0.02f, z + 2.3f);
                        float yaw = (side > 0 ? 0f : 180f) + (float)rng.NextDouble() * 4f - 2f;
                        var c = MapParts.Shade(MapParts.Rgb(Paints[rng.Next(Paints.Length)]), 0.85f + 0.15f * (float)rng.NextDouble());
                        Car(near, at, yaw, c);
                        far.Box(at + new Vector3(0, 0.25f, 0), new Vector3(1.8f, 1.2f, 4.3f), c, yaw, topScale: 0.8f);
                        // The dark under the car, a little wider than it: the street's texture is not the pavement's.
                        shade.Pad(at + new Vector3(0, 0.012f, 0), 2f, 4.5f, new Vector4(0.06f, 0.06f, 0.07f, 1), 0f, yaw);
                        MapParts.Solid(engine, solids, at, new Vector3(1.8f, 1.45f, 4.3f), yaw);
                    }
                }
    }

    static void Car(MapMesh m, Vector3 at, float yaw, Vector4 paint)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        // One block per axle shows a tyre at each side: half the vertices of four wheels.
        foreach (float wz in new[] { -1.35f, 1.35f })
            m.Box(P(0, 0, wz), new Vector3(1.8f, 0.62f, 0.62f), Tyre, yaw, foot: 1f);
        m.Box(P(0, 0.28f, 0), new Vector3(1.8f, 0.62f, 4.3f), paint, yaw, foot: 0.5f);
        m.Box(P(0, 0.9f, -0.25f), new Vector3(1.6f, 0.5f, 2.2f), Glass, yaw, paint, topScale: 0.82f, foot: 0.8f);
    }
}
