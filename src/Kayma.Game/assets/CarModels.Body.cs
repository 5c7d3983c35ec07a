using System.Numerics;

namespace Kayma.Game.Assets;

// The lower body: a bevelled section swept from the tail to the nose, its deck falling toward both ends, its
// underside rising into a round arch over each axle, its ends rounded in.
public static partial class CarModels
{
    const float Bevel = 0.07f;
    /// <summary>Where a wheel's centre sits with the car standing on its wheels.</summary>
    const float WheelRestY = -0.375f;
    /// <summary>The arches' centre, a little below the wheels' so the tyre clears its arch all round.</summary>
    const float ArchCentreY = -0.4f;

    /// <summary>One cross-section of the lower body.</summary>
    readonly record struct BodyStation(float Z, float Deck, float Under, float HalfWidth, float InsideZ);

    static float Top(CarShape s) => BodyBottom + s.BodyHeight;
    static float CabinFront(CarShape s) => s.CabinShift + s.CabinLength / 2f;
    static float CabinBack(CarShape s) => s.CabinShift - s.CabinLength / 2f;
    static float ArchRadius(CarShape s) => s.WheelRadius + 0.05f;

    /// <summary>The deck's height along the car: level beside the cabin, falling away toward the nose and the tail.</summary>
    static float Deck(CarShape s, float z)
    {
        float hl = s.Length / 2f, front = CabinFront(s), back = CabinBack(s);
        if (z > front)
        {
            float t = Math.Clamp((z - front) / (hl - front), 0f, 1f);
            return Top(s) - s.NoseDrop * t * t;
        }
        if (z < back)
        {
            float t = Math.Clamp((back - z) / (back + hl), 0f, 1f);
            return Top(s) - s.TailDrop * t * t;
        }
        return Top(s);
    }

    /// <summary>The body's sections from the tail to the nose; <paramref name="archSteps"/> facets round each arch.</summary>
    static List<BodyStation> BodyStations(CarShape s, int archSteps)
    {
        float hl = s.Length / 2f, hw = s.Width / 2f, r = ArchRadius(s);
        float sill = BodyBottom;
        var axles = new[] { -s.WheelBase / 2f, s.WheelBase / 2f };
        bool InArch(float z) => axles.Any(a => MathF.Abs(z - a) <= r + 0.02f);
        var list = new List<BodyStation>();
        BodyStation At(float z, float under, float flare, float insideZ = 0f) =>
            new(z, Deck(s, z), under, hw + flare, insideZ == 0f ? z : insideZ);

        // The ends come in by a bevel's width, so the nose and tail read rounded rather than cut off.
        list.Add(new BodyStation(-hl, Deck(s, -hl) - Bevel * 0.6f, sill + Bevel * 0.5f, hw - Bevel, -hl + 0.2f));
        foreach (var z in new[] { -hl + Bevel, CabinBack(s), s.CabinShift, CabinFront(s), (CabinFront(s) + hl) / 2f, hl - Bevel })
            if (!InArch(z)) list.Add(At(z, sill, 0f));
        foreach (var a in axles)
        {
            float z0 = a - r, z1 = a + r;
            // A wall at each end of the arch, then the round between them; the arch's flare widens the body over it.
            list.Add(At(z0, sill, s.Flare, z0 - 0.1f));
            for (int i = 0; i <= archSteps; i++)
            {
                float angle = MathF.PI * (1f - i / (float)archSteps);
                float z = a + r * MathF.Cos(angle);
                float under = ArchCentreY + r * MathF.Sin(angle);
                list.Add(At(z, MathF.Max(sill, under), s.Flare, i == 0 ? z0 - 0.1f : i == archSteps ? z1 + 0.1f : z));
            }
            list.Add(At(z1, sill, s.Flare, z1 + 0.1f));
        }
        list.Add(new BodyStation(hl, Deck(s, hl) - Bevel * 0.6f, sill + Bevel * 0.5f, hw - Bevel, hl - 0.2f));
        // Stable: the two sections at an arch's wall keep their order.
        return [.. list.OrderBy(st => st.Z)];
    }

    /// <summary>A section's outline: the sill tucked in, the side, the shoulder bevel, the deck; right side first.</summary>
    static Vector3[] BodyRing(BodyStation st)
    {
        float hw = st.HalfWidth, z = st.Z;
        float shoulder = st.Deck - Bevel;
        float lower = MathF.Min(st.Under + 0.08f, shoulder - 0.01f);
        return
        [
            new(hw - 0.05f, st.Under, z), new(hw, lower, z), new(hw, shoulder, z), new(hw - Bevel * 1.3f, st.Deck, z),
            new(-hw + Bevel * 1.3f, st.Deck, z), new(-hw, shoulder, z), new(-hw, lower, z), new(-hw + 0.05f, st.Under, z),
        ];
    }

    // The painted panels, white: the part's material carries the paint.
    static LowPolyMesh AddBody(LowPolyMesh m, CarShape s, int archSteps = 4)
    {
        int from = m.VertexCount;
        var stations = BodyStations(s, archSteps);
        var rings = stations.Select(st => BodyRing(st)).ToList();
        var insides = stations.Select(st => new Vector3(0, (st.Deck + st.Under) / 2f, st.InsideZ)).ToList();
        m.Loft(rings, true, insides, Vector4.One);
        m.Polygon(rings[0], -Vector3.UnitZ, Vector4.One);
        m.Polygon(rings[^1], Vector3.UnitZ, Vector4.One);
        // Its foot and underside, and the arches' insides, see little of the sky.
        float top = Top(s);
        return m.Occlude((p, n) => BodyOcclusion(p, n, top), from);
    }

    /// <summary>Baked shade of the body: dark underneath, darker toward the sills, full light on top.</summary>
    internal static float BodyOcclusion(Vector3 p, Vector3 n, float top)
    {
        if (n.Y < -0.5f) return 0.3f;
        float up = Math.Clamp((p.Y - BodyBottom) / MathF.Max(0.05f, top - BodyBottom), 0f, 1f);
        return 0.68f + 0.32f * MathF.Sqrt(up);
    }
}
