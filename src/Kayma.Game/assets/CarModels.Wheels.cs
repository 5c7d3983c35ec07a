using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Assets;

// The wheels: a near-black tyre and a white rim, which the wheel's material tints with the rim colour, so a colour
// change touches no mesh and cars of one design can share their wheel meshes.
public static partial class CarModels
{
    /// <summary>Classic disc, five spokes, ten thin spokes, a slotted dish.</summary>
    public const int RimDesigns = 4;
    /// <summary>The silver every car leaves the factory with.</summary>
    public const int FactoryRimColor = 0xBFBFC7;

    static readonly Vector4 RimWhite = Vector4.One;
    const float TyreWidth = 0.26f;
    /// <summary>How far the tyre stands out from the wheel's pivot: flush with the body's side, under its arch.</summary>
    const float TyreOut = 0.03f;

    /// <summary>
    /// A right wheel's tyre section from its inner bead over the tread to its outer bead: a rounded shoulder on the
    /// side that shows, a plain one in the arch.
    /// </summary>
    static Vector2[] TyreProfile(float radius, bool coarse)
    {
        float w = TyreWidth / 2f, bead = radius * 0.7f;
        return coarse
            ? [new(bead, -w), new(radius, -w + 0.04f), new(radius, w - 0.04f), new(bead, w)]
            : [new(bead, -w), new(radius, -w + 0.045f), new(radius, w - 0.045f), new(radius * 0.93f, w), new(bead, w)];
    }

    /// <summary>A profile for the wheel on <paramref name="side"/>: mirrored, and walked back so its faces still look out.</summary>
    static Vector2[] Sided(ReadOnlySpan<Vector2> profile, float side)
    {
        var p = profile.ToArray();
        if (side > 0f) return p;
        for (int i = 0; i < p.Length; i++) p[i].Y = -p[i].Y;
        Array.Reverse(p);
        return p;
    }

    /// <summary>A wheel's model for a rim design; <paramref name="side"/> is +1 on the right, −1 on the left.</summary>
    public static Mesh WheelMesh(int design, float radius, float side)
    {
        // The wheel's pivot (and so the physics) stays where it is; the model stands out to the body's side.
        var hub = new Vector3(side * TyreOut, 0, 0);
        float w = TyreWidth / 2f, bead = radius * 0.7f, rim = radius * 0.64f;
        int rimDesign = Math.Clamp(design, 0, RimDesigns - 1);
        var m = new LowPolyMesh().Lathe(hub, Sided(TyreProfile(radius, false), side), 12, Tyre);
        // Behind spokes a dark disc, so they stand against shadow rather than the far side of the tyre.
        if (rimDesign is 1 or 2) m.DiscX(hub + new Vector3(-side * 0.04f, 0, 0), bead, 10, side, Tyre);
        // The rim's lip steps in from the tyre's bead to the face the design sits on.
        float face = w - 0.035f;
        m.Lathe(hub, Sided([new(bead, w), new(rim, face)], side), 12, RimWhite);
        var at = hub + new Vector3(side * face, 0, 0);
        switch (rimDesign)
        {
            case 0:
                // A flat disc with a ring of vents and a cap.
                m.DiscX(at, rim, 12, side, RimWhite);
                for (int i = 0; i < 6; i++) Vent(m, at + new Vector3(side * 0.003f, 0, 0), i * MathF.Tau / 6f, rim * 0.5f, rim * 0.82f, rim * 0.32f, side);
                m.DiscX(at + new Vector3(side * 0.006f, 0, 0), rim * 0.22f, 6, side, RimWhite);
                break;
            case 1:
                Spokes(m, at, 5, rim, 0.08f, side);
                break;
            case 2:
                Spokes(m, at, 10, rim, 0.028f, side);
                break;
            default:
                m.DiscX(at, rim, 16, side, RimWhite);
                for (int i = 0; i < 8; i++) Vent(m, at + new Vector3(side * 0.003f, 0, 0), i * MathF.Tau / 8f + 0.2f, rim * 0.38f, rim * 0.86f, rim * 0.16f, side);
                break;
        }
        // The inner side of a wheel sits in the arch's shadow.
        return m.Occlude((p, n) => n.X * side < -0.5f ? 0.4f : 1f).ToMesh($"wheel rim {rimDesign}");
    }

    // A dark opening in a rim's face: a flat plate a hair proud of it.
    static void Vent(LowPolyMesh m, Vector3 face, float angle, float inner, float outer, float width, float side)
    {
        var r = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
        var t = new Vector3(0, -MathF.Sin(angle), MathF.Cos(angle)) * (width / 2f);
        m.Facet(face + r * inner - t * 0.6f, face + r * outer - t, face + r * outer + t, face + r * inner + t * 0.6f, new Vector3(side, 0, 0), Tyre);
    }

    // A hub and the spokes out to the lip: each spoke a raised bar, its face and its two sides.
    static void Spokes(LowPolyMesh m, Vector3 face, int count, float rim, float width, float side)
    {
        m.DiscX(face + new Vector3(side * 0.02f, 0, 0), rim * 0.24f, 8, side, RimWhite);
        var back = new Vector3(-side * 0.02f, 0, 0);
        var front = new Vector3(side * 0.02f, 0, 0);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var r = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            var t = new Vector3(0, -MathF.Sin(a), MathF.Cos(a)) * (width / 2f);
            Vector3 P(float radial, float across, Vector3 depth) => face + r * radial + t * across + depth;
            float inner = rim * 0.2f, outer = rim * 1.02f;
            m.Facet(P(inner, -1, front), P(outer, -1, front * 0.3f), P(outer, 1, front * 0.3f), P(inner, 1, front), new Vector3(side, 0, 0), RimWhite);
            m.Facet(P(inner, -1, back), P(outer, -1, back), P(outer, -1, front * 0.3f), P(inner, -1, front), -t, RimWhite);
            m.Facet(P(inner, 1, back), P(outer, 1, back), P(outer, 1, front * 0.3f), P(inner, 1, front), t, RimWhite);
        }
    }

    /// <summary>The far form's wheel: a coarse tyre and a plain disc, where the wheel stands.</summary>
    static LowPolyMesh FarWheel(LowPolyMesh m, Vector3 at, float radius, float side)
    {
        var hub = at + new Vector3(side * TyreOut, 0, 0);
        m.Lathe(hub, Sided(TyreProfile(radius, true), side), 8, Tyre);
        return m.DiscX(hub + new Vector3(side * (TyreWidth / 2f - 0.02f), 0, 0), radius * 0.7f, 8, side, RimWhite);
    }
}
