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

    /// <summary>A wheel's model for a rim design; <paramref name="side"/> is +1 on the right, −1 on the left.</summary>
    public static Mesh WheelMesh(int design, float radius, float side)
    {
        // The tyre stands a little proud of the body side, under its flank, rather than buried in it; the wheel's
        // pivot (and so the physics) stays where it is.
        float proud = side * 0.09f;
        var m = new LowPolyMesh().CylinderX(new(proud, 0, 0), radius, 0.26f, 12, Tyre);
        // Just outside the tyre's outer face.
        var face = new Vector3(proud + side * 0.14f, 0, 0);
        float rim = radius * 0.6f;
        switch (Math.Clamp(design, 0, RimDesigns - 1))
        {
            case 0:
                m.CylinderX(new(proud + side * 0.1f, 0, 0), rim, 0.08f, 8, RimWhite)
                 .Box(face, new(0.02f, radius * 0.9f, 0.08f), Tyre);
                break;
            case 1:
                Spokes(m, face, 5, rim, 0.075f);
                break;
            case 2:
                Spokes(m, face, 10, rim, 0.026f);
                break;
            default:
                m.CylinderX(new(proud + side * 0.1f, 0, 0), rim, 0.08f, 16, RimWhite);
                for (int i = 0; i < 8; i++)
                    m.PlateX(face + new Vector3(side * 0.012f, 0, 0), i * MathF.Tau / 8f + 0.2f, rim * 0.35f, rim * 0.85f, 0.03f, 0.01f, Tyre);
                break;
        }
        // The inner side of a wheel sits in the arch's shadow.
        return m.Occlude((p, n) => n.X * side < -0.5f ? 0.4f : 1f).ToMesh($"wheel rim {design}");
    }

    // A hub, a lip around the rim's edge and the spokes between them.
    static void Spokes(LowPolyMesh m, Vector3 face, int count, float rim, float width)
    {
        m.CylinderX(face, rim * 0.24f, 0.05f, 8, RimWhite);
        const int lip = 16;
        for (int i = 0; i < lip; i++)
            m.PlateX(face, i * MathF.Tau / lip, rim * 0.86f, rim * 1.02f, MathF.Tau * rim / lip * 1.08f, 0.04f, RimWhite);
        for (int i = 0; i < count; i++)
            m.PlateX(face, i * MathF.Tau / count, rim * 0.2f, rim * 0.9f, width, 0.03f, RimWhite);
    }
}
