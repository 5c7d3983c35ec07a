using System.Numerics;

namespace Kayma.Game.Assets;

// The cabin: a section swept from the windscreen's foot over a rounded roof to the rear window's foot, its sides
// leaning in; the glass set just proud of it.
public static partial class CarModels
{
    /// <summary>A cabin section: where along the car, and how far up toward the roof (0 its foot, 1 the roof).</summary>
    readonly record struct CabinStation(float Z, float Rise);

    static List<CabinStation> CabinStations(CarShape s)
    {
        float front = CabinFront(s), roofFront = front - s.Rake, roofBack = RoofBack(s);
        float foot = s.Hatch ? -s.Length / 2f + 0.3f : CabinBack(s);
        return
        [
            new(foot, 0f),
            new(roofBack, 1f),
            // The roof line rises a little between the pillars.
            new(roofBack + (roofFront - roofBack) * 0.3f, 1f + s.RoofArc),
            new(roofBack + (roofFront - roofBack) * 0.7f, 1f + s.RoofArc),
            new(roofFront, 1f),
            new(front, 0f),
        ];
    }

    static float RoofBack(CarShape s) => CabinBack(s) + s.RearRake;
    static float CabinBase(CarShape s) => s.Width / 2f - 0.1f;
    static float RailHeight(CarShape s) => s.CabinHeight - s.RoofRound * 0.8f;

    /// <summary>A section's outline over the top, right foot to left foot: side, rail, roof edge, crown.</summary>
    static Vector3[] CabinRing(CarShape s, CabinStation st)
    {
        float wb = CabinBase(s), wr = wb - s.Tumble, h = s.CabinHeight, edge = wr - s.RoofRound;
        float k = MathF.Min(st.Rise, 1f), y0 = Deck(s, st.Z);
        // The sides stay one plane from end to end, where the side windows lie; only the roof rises between the pillars.
        Vector3 P(float baseX, float topX, float topY, bool roof) => new(baseX + (topX - baseX) * k, y0 + topY * (roof ? st.Rise : k), st.Z);
        return
        [
            P(wb, wb, 0f, false), P(wb, wr, RailHeight(s), false), P(edge * wb / wr, edge, h, true), P(0f, 0f, h + s.Crown, true),
            P(-edge * wb / wr, -edge, h, true), P(-wb, -wr, RailHeight(s), false), P(-wb, -wb, 0f, false),
        ];
    }

    static LowPolyMesh AddCabin(LowPolyMesh m, CarShape s)
    {
        var stations = CabinStations(s);
        var rings = stations.Select(st => CabinRing(s, st)).ToList();
        var insides = stations.Select(st => new Vector3(0, Deck(s, st.Z) - 0.1f, st.Z)).ToList();
        int from = m.VertexCount;
        m.Loft(rings, false, insides, Vector4.One);
        // Where the cabin meets the body the two hide each other's light.
        return m.Occlude((p, n) => 1f - 0.3f * Math.Clamp(1f - (p.Y - Deck(s, p.Z)) / 0.18f, 0f, 1f) * (n.Y < 0.5f ? 1f : 0f), from);
    }

    /// <summary>
    /// The windows, a hair proud of the cabin: the windscreen and the rear window over the faces between the roof
    /// and a foot, the side windows in the side's outline, each inset by a pillar's width and split by the middle
    /// pillar. Their colour is the sky's gradient by how they face: light where they look up, dark below.
    /// </summary>
    static LowPolyMesh AddGlass(LowPolyMesh m, CarShape s)
    {
        var stations = CabinStations(s);
        var rings = stations.Select(st => CabinRing(s, st)).ToList();
        // The loft walks from the tail: the rear window from its foot up, the windscreen from the roof down.
        Pane(m, rings[^1], rings[^2], s, footFirst: false);
        Pane(m, rings[0], rings[1], s, footFirst: true);
        foreach (var side in new[] { 1f, -1f }) SideWindows(m, s, stations, side);
        return m;
    }

    const float Proud = 0.012f, Pillar = 0.07f;

    static Vector4 GlassShade(Vector3 normal, float height)
    {
        // Facing up: the sky overhead; facing out: the horizon's haze high on the pane, the ground's dark low on it.
        float up = Math.Clamp(normal.Y, 0f, 1f);
        float tone = 0.05f + 0.12f * up + 0.1f * Math.Clamp(height, 0f, 1f);
        return new Vector4(tone * 0.75f, tone * 0.92f, tone * 1.15f, 1f);
    }

    // A window over the faces between a foot row and a roof row, from rail to rail, inset at its edges. Every facet
    // stands off the cabin by one shared step, so neighbouring facets still meet along their seams.
    static void Pane(LowPolyMesh m, Vector3[] foot, Vector3[] roof, CarShape s, bool footFirst)
    {
        var facets = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 N)>();
        var along = Vector3.Zero;
        for (int j = 1; j < foot.Length - 2; j++)
        {
            // A seam's two ends are worked out once and shared by the facets on either side, bit for bit, so no
            // crack opens between them; only the outermost facets stop short, at the pillars.
            Vector3 Edge(int k, float v) => Vector3.Lerp(foot[k], roof[k], v);
            Vector3 At(float u, float v) => u <= 0f ? Edge(j, v) : u >= 1f ? Edge(j + 1, v) : Vector3.Lerp(Edge(j, v), Edge(j + 1, v), u);
            float u0 = j == 1 ? 0.35f : 0f, u1 = j == foot.Length - 3 ? 0.65f : 1f;
            var a = At(u0, 0.08f); var b = At(u1, 0.08f); var c = At(u1, 0.9f); var d = At(u0, 0.9f);
            // A face of the cabin that does not lie flat folds along one diagonal; the pane over it folds along the
            // same one, or the cabin bulges through the pane where the two folds cross.
            if (!footFirst) (a, b, c, d) = (d, c, b, a);
            var n = Vector3.Cross(b - a, d - a);
            if (n.LengthSquared() < 1e-10f) continue;
            n = Vector3.Normalize(n);
            // The glass looks up and out of the cabin.
            if (n.Y < 0f) n = -n;
            facets.Add((a, b, c, d, n));
            along += n;
        }
        if (facets.Count == 0) return;
        var o = Vector3.Normalize(along) * Proud;
        foreach (var (a, b, c, d, n) in facets)
        {
            int v = m.VertexCount;
            m.Facet(a + o, b + o, c + o, d + o, n, Vector4.One);
            Tint(m, v, n, s);
        }
    }

    static void Tint(LowPolyMesh m, int from, Vector3 n, CarShape s) =>
        m.Shade(from, p => GlassShade(n, (p.Y - Top(s)) / s.CabinHeight));

    // The side's outline in (z, height over the foot): along the foot, up each pillar, under the roof rail.
    static void SideWindows(LowPolyMesh m, CarShape s, List<CabinStation> stations, float side)
    {
        float wb = CabinBase(s), wr = wb - s.Tumble, rail = RailHeight(s);
        var outline = new List<Vector2> { new(stations[0].Z, 0f) };
        foreach (var st in stations) if (st.Rise > 0f) outline.Add(new(st.Z, rail * MathF.Min(st.Rise, 1f)));
        outline.Add(new(stations[^1].Z, 0f));
        var inset = ConvexOutline.Inset(outline, Pillar);
        if (inset.Count < 3) return;
        // The middle pillar just behind the front doors.
        float split = s.CabinShift + s.CabinLength * 0.12f;
        var normal = Vector3.Normalize(new Vector3(side * rail, wb - wr, 0));
        foreach (var half in new[] { ConvexOutline.Clip(inset, split + Pillar / 2f, true), ConvexOutline.Clip(inset, split - Pillar / 2f, false) })
        {
            if (half.Count < 3) continue;
            var corners = half.Select(p =>
            {
                float t = p.Y / rail;
                return new Vector3(side * (wb + (wr - wb) * t), FootHeight(s, stations, p.X) + p.Y, p.X) + normal * Proud;
            }).ToArray();
            int v = m.VertexCount;
            m.Polygon(corners, normal, Vector4.One);
            Tint(m, v, normal, s);
        }
    }

    // The cabin's foot runs straight between its sections, as the loft does.
    static float FootHeight(CarShape s, List<CabinStation> stations, float z)
    {
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            float z0 = stations[i].Z, z1 = stations[i + 1].Z;
            if (z >= z0 && z <= z1) return Deck(s, z0) + (Deck(s, z1) - Deck(s, z0)) * (z - z0) / MathF.Max(1e-4f, z1 - z0);
        }
        return Deck(s, z);
    }

    /// <summary>
    /// Twin stripes over the bonnet, the roof and the boot, white (the part's material gives their colour), laid
    /// on the deck and the roof's crown a hair above them.
    /// </summary>
    static LowPolyMesh AddStripe(LowPolyMesh m, CarShape s)
    {
        const float Lift = 0.006f, Inner = 0.04f, Outer = 0.18f;
        var body = BodyStations(s, 4);
        float bootEnd = s.Hatch ? -s.Length / 2f + 0.3f : CabinBack(s);
        var stations = CabinStations(s);
        float edge = CabinBase(s) - s.Tumble - s.RoofRound;
        foreach (var x in new[] { -1f, 1f })
        {
            // Deck: the body's own sections over the bonnet and the boot.
            foreach (var (z0, z1) in new[] { (CabinFront(s), s.Length / 2f - Bevel), (-s.Length / 2f + Bevel, bootEnd) })
            {
                var run = body.Where(b => b.Z >= z0 - 1e-4f && b.Z <= z1 + 1e-4f).Select(b => (b.Z, Y: b.Deck)).ToList();
                Strip(m, run, x, Inner, Outer, Lift, _ => 0f);
            }
            // Roof: over the crown between the pillars' tops, the crown's slope across.
            var roof = stations.Where(st => st.Rise >= 1f).Select(st => (st.Z, Y: Deck(s, st.Z) + s.CabinHeight * st.Rise)).OrderBy(p => p.Z).ToList();
            Strip(m, roof, x, Inner, Outer, Lift, across => s.Crown * (1f - across / edge));
        }
        return m;
    }

    // A stripe from x·inner to x·outer along a run of (z, height) points; rise(across) lifts it over a crown.
    static void Strip(LowPolyMesh m, List<(float Z, float Y)> run, float x, float inner, float outer, float lift, Func<float, float> rise)
    {
        for (int i = 0; i + 1 < run.Count; i++)
        {
            var (z0, y0) = run[i];
            var (z1, y1) = run[i + 1];
            if (z1 - z0 < 1e-4f) continue;
            Vector3 P(float across, float z, float y) => new(x * across, y + rise(across) + lift, z);
            m.Facet(P(inner, z0, y0), P(outer, z0, y0), P(outer, z1, y1), P(inner, z1, y1), Vector3.UnitY, Vector4.One);
        }
    }
}
