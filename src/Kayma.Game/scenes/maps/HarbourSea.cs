using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// What lies past the quay wall, all of it beyond the map's boundary and none of it collided: the sea out to the
/// horizon, the tyres hung on the wall as fenders, and a container ship moored alongside.
/// </summary>
static class HarbourSea
{
    /// <summary>The water's surface, a little below the quay's edge.</summary>
    public const float Level = -1.6f;
    // The ship's side toward the quay and its length along it: it lies under the middle cranes' booms.
    const float ShipNear = HarbourMap.Z1 + 9f, ShipBeam = 24f, ShipStern = -150f, ShipBow = 60f, ShipDeck = 6f;
    const float WaterUv = 1f / 18f;

    static readonly Vector4 Near = new(0.06f, 0.2f, 0.27f, 1), Deep = new(0.1f, 0.3f, 0.42f, 1), Far = new(0.36f, 0.5f, 0.62f, 1);

    public static void Build(Kayma.Platform.Engine.Engine engine)
    {
        var water = new MapMesh();
        Sea(water);
        // The ship's shade on the water, the way the walls' shade lies on the lot.
        water.Apron(new Vector3((ShipStern + ShipBow) / 2f, Level, ShipNear + ShipBeam / 2f), new Vector2(ShipBow - ShipStern, ShipBeam), 0f, 7f,
            Water, 0.55f, WaterUv, 0.02f);
        MapParts.Visual(engine, "deniz", water, texture: WaterTexture.Make(), shadows: false, smoothness: 0.9f);

        var ship = new MapMesh();
        Ship(ship);
        MapParts.Visual(engine, "gemi", ship, texture: MapParts.ConcreteTexture, shadows: false);

        // Fenders hung over the edge, their tops showing above it from the lot; a few pixels from across it, so drawn near only.
        var tyres = new MapMesh();
        for (float x = HarbourMap.X0 - 5f; x < HarbourMap.X1 + 10f; x += 14f)
            Tyre(tyres, new Vector3(x, -0.22f, HarbourMap.Z1 + 2.18f));
        MapParts.Detailed(engine, "usturmaçalar", tyres, new MapMesh(), 45f, shadows: false, cell: 130f);
    }

    /// <summary>The water's colour by distance from the quay: dark in the wall's lee, blue, then pale toward the horizon.</summary>
    static Vector4 Water(Vector3 p)
    {
        float d = p.Z - HarbourMap.Z1;
        var c = d < 40f ? Vector4.Lerp(Near, Deep, Math.Clamp((d - 2f) / 38f, 0f, 1f)) : Vector4.Lerp(Deep, Far, Math.Clamp((d - 40f) / 700f, 0f, 1f));
        // Broad swells of lighter and darker water, too wide for the ripple texture's repeat to give.
        return MapParts.Shade(c, 0.9f + 0.2f * MapParts.Patches(p.X * 0.25f, p.Z * 1.4f, 2.3f));
    }

    /// <summary>Rows that widen with the distance from the wall: fine where the eye is, coarse by the horizon.</summary>
    static void Sea(MapMesh m)
    {
        float[] rows = [0f, 4f, 10f, 22f, 45f, 90f, 180f, 360f, 700f, 1100f];
        const float x0 = -1600f, x1 = 1600f;
        const int columns = 12;
        float z0 = HarbourMap.Z1 + 2f;
        for (int j = 0; j + 1 < rows.Length; j++)
            for (int i = 0; i < columns; i++)
            {
                float xa = x0 + (x1 - x0) * i / columns, xb = x0 + (x1 - x0) * (i + 1) / columns;
                Vector3 a = new(xa, Level, z0 + rows[j]), b = new(xb, Level, z0 + rows[j]), c = new(xb, Level, z0 + rows[j + 1]), d = new(xa, Level, z0 + rows[j + 1]);
                m.Quad(a, b, c, d, Vector3.UnitY, (Water(a), Water(b), Water(c), Water(d)), U(a), U(b), U(c), U(d));
            }
    }

    static Vector2 U(Vector3 p) => new(p.X * WaterUv, p.Z * WaterUv);

    /// <summary>
    /// A tyre hung flat against the wall: a hexagonal ring, its face toward the sea, a little worn grey at the tread.
    /// </summary>
    static void Tyre(MapMesh m, Vector3 at)
    {
        const float outer = 0.55f, inner = 0.24f, depth = 0.32f;
        var rubber = new Vector4(0.07f, 0.07f, 0.08f, 1);
        var tread = new Vector4(0.13f, 0.13f, 0.14f, 1);
        var face = new Vector3(0, 0, depth / 2f);
        for (int k = 0; k < 6; k++)
        {
            float a0 = k * MathF.Tau / 6f, a1 = (k + 1) * MathF.Tau / 6f;
            Vector3 o0 = at + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * outer, o1 = at + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * outer;
            Vector3 i0 = at + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * inner, i1 = at + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * inner;
            m.Quad(i0 + face, o0 + face, o1 + face, i1 + face, Vector3.UnitZ, rubber);
            var mid = (o0 + o1) / 2f - at;
            // The tread's underside faces the water and hides under the tyre's own shade: left out.
            if (mid.Y < -0.3f) continue;
            m.Quad(o0 - face, o1 - face, o1 + face, o0 + face, mid, tread);
        }
    }

    /// <summary>
    /// A container ship seen from the quay: a dark hull with a red boot-top at the waterline and a pointed bow,
    /// bays of containers in the harbour's colours, a white deckhouse with its bridge at the stern and a funnel.
    /// </summary>
    static void Ship(MapMesh m)
    {
        var hull = new Vector4(0.16f, 0.2f, 0.27f, 1);
        var bootTop = new Vector4(0.55f, 0.12f, 0.1f, 1);
        float zn = ShipNear, zf = ShipNear + ShipBeam, zc = ShipNear + ShipBeam / 2f, bowStart = ShipBow - 28f;
        // The hull's outline at the deck, stern to bow round both sides.
        Vector3[] plan = [new(ShipStern, 0, zf), new(ShipStern, 0, zn), new(bowStart, 0, zn), new(ShipBow, 0, zc), new(bowStart, 0, zf)];
        const float keel = Level - 0.6f, waterline = Level + 1.3f;
        var centre = new Vector3((ShipStern + ShipBow) / 2f, 0, zc);
        for (int i = 0; i < plan.Length; i++)
        {
            var a = plan[i];
            var b = plan[(i + 1) % plan.Length];
            var outward = (a + b) / 2f - centre;
            Vector3 Y(Vector3 p, float y) => new(p.X, y, p.Z);
            m.Quad(Y(a, keel), Y(b, keel), Y(b, waterline), Y(a, waterline), outward, bootTop);
            // The hull darkens toward the water: the sky lights its upper plates, the sea none below.
            m.Quad(Y(a, waterline), Y(b, waterline), Y(b, ShipDeck), Y(a, ShipDeck), outward,
                (MapParts.Shade(hull, 0.7f), MapParts.Shade(hull, 0.7f), hull, hull));
        }
        var deck = new Vector4(0.42f, 0.36f, 0.3f, 1);
        m.Quad(new(ShipStern, ShipDeck, zn), new(bowStart, ShipDeck, zn), new(bowStart, ShipDeck, zf), new(ShipStern, ShipDeck, zf), Vector3.UnitY, deck);
        m.Quad(new(bowStart, ShipDeck, zn), new(ShipBow, ShipDeck, zc), new(ShipBow, ShipDeck, zc), new(bowStart, ShipDeck, zf), Vector3.UnitY, deck);
        // A raised forecastle ahead of the containers, so the bow does not read as a flat wedge.
        m.Box(new Vector3(bowStart - 6f, ShipDeck, zc), new Vector3(12f, 2.2f, ShipBeam - 1f), MapParts.Shade(hull, 1.2f), foot: 1f);

        int[] palette = [0xc0392b, 0x2d6cb5, 0x2e8b57, 0xe67e22, 0x7f8c8d, 0xd4ac0d, 0xecf0f1];
        var rng = new Random(21);
        for (float x = ShipStern + 30f; x < bowStart - 18f; x += 12.6f)
        {
            int tiers = 2 + rng.Next(3);
            for (int t = 0; t < tiers; t++)
            {
                var c = MapParts.Shade(MapParts.Rgb(palette[rng.Next(palette.Length)]), 0.85f + 0.15f * (float)rng.NextDouble());
                m.Box(new Vector3(x, ShipDeck + t * 2.6f, zc), new Vector3(12f, 2.55f, ShipBeam - 3f), c, 0f, MapParts.Shade(c, 0.9f), foot: t == 0 ? 0.75f : 0.9f);
            }
        }

        var white = new Vector4(0.9f, 0.9f, 0.88f, 1);
        var glass = new Vector4(0.1f, 0.13f, 0.17f, 1);
        float house = ShipStern + 14f;
        m.Box(new Vector3(house, ShipDeck, zc), new Vector3(14f, 15f, ShipBeam - 6f), white, 0f, MapParts.Shade(white, 0.95f));
        for (int deckNo = 0; deckNo < 4; deckNo++)
            m.Box(new Vector3(house + 0.1f, ShipDeck + 2.4f + deckNo * 3.2f, zc), new Vector3(14.2f, 0.9f, ShipBeam - 5.8f), glass, foot: 1f);
        // The bridge: wings out to the ship's sides, windows all round.
        m.Box(new Vector3(house, ShipDeck + 15f, zc), new Vector3(9f, 2.6f, ShipBeam + 1f), white, foot: 1f);
        m.Box(new Vector3(house + 0.1f, ShipDeck + 15.9f, zc), new Vector3(9.2f, 1.1f, ShipBeam + 1.2f), glass, foot: 1f);
        var funnel = new Vector4(0.2f, 0.22f, 0.25f, 1);
        m.Box(new Vector3(house - 8f, ShipDeck, zc), new Vector3(5f, 21f, 6f), funnel, 0f, new Vector4(0.08f, 0.08f, 0.08f, 1), foot: 1f);
        m.Box(new Vector3(house - 8f, ShipDeck + 17f, zc), new Vector3(5.1f, 1.4f, 6.1f), new Vector4(0.85f, 0.2f, 0.15f, 1), foot: 1f);
    }
}
