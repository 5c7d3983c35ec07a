using System.Numerics;

namespace Kayma.Game.Assets;

// What keeps its own colours whatever the paint (bumpers, sills, mirrors, grille, plates, a spoiler, a scoop, a push
// bar), and the lamps.
public static partial class CarModels
{
    static readonly Vector4 Grille = new(0.05f, 0.05f, 0.06f, 1);
    static readonly Vector4 Plate = new(0.9f, 0.9f, 0.86f, 1);

    /// <summary>The nose's and the tail's flat faces: their heights, where lamps and a grille sit.</summary>
    static (float Under, float Deck) EndFace(CarShape s, float z) => (BodyBottom + Bevel * 0.5f, Deck(s, z) - Bevel * 0.6f);

    static LowPolyMesh AddTrim(LowPolyMesh m, CarShape s)
    {
        float hl = s.Length / 2f, hw = s.Width / 2f, top = Top(s);
        int from = m.VertexCount;
        // Bumpers wrap the ends' lower corners; the old car's stand off the body, thinner, in chrome.
        float bumperY = s.Chrome ? BodyBottom + 0.12f : BodyBottom + 0.1f;
        var bumper = s.Chrome ? new Vector3(s.Width + 0.06f, 0.12f, 0.16f) : new Vector3(s.Width + 0.03f, 0.2f, 0.22f);
        float stand = s.Chrome ? 0.03f : -0.05f;
        m.BevelBox(new(0, bumperY, hl + stand), bumper, 0.05f, s.Trim)
         .BevelBox(new(0, bumperY, -hl - stand), bumper, 0.05f, s.Trim);
        // Sills between the arches.
        float sill = s.WheelBase / 2f - ArchRadius(s) - 0.02f;
        foreach (var x in new[] { -1f, 1f })
            m.Box(new(x * (hw + s.Flare * 0.5f - 0.01f), BodyBottom + 0.05f, 0), new(0.06f, 0.1f, 2f * sill), s.Trim);
        m.Occlude((p, n) => BodyOcclusion(p, n, top), from);

        var nose = EndFace(s, hl);
        float grilleTop = nose.Deck - 0.07f, grilleBottom = bumperY + bumper.Y / 2f;
        float gw = s.RoundLamps ? 0.3f : 0.4f;
        if (grilleTop > grilleBottom + 0.03f)
            m.Facet(new(-gw, grilleBottom, hl + 0.004f), new(gw, grilleBottom, hl + 0.004f), new(gw, grilleTop, hl + 0.004f), new(-gw, grilleTop, hl + 0.004f), Vector3.UnitZ, s.Chrome ? s.Trim : Grille);
        foreach (var z in new[] { hl + stand + bumper.Z / 2f + 0.004f, -hl - stand - bumper.Z / 2f - 0.004f })
        {
            float f = MathF.Sign(z);
            m.Facet(new(-0.24f, bumperY - 0.05f, z), new(0.24f, bumperY - 0.05f, z), new(0.24f, bumperY + 0.05f, z), new(-0.24f, bumperY + 0.05f, z), new(0, 0, f), Plate);
        }
        // Door mirrors at the windscreen's foot.
        float mirrorX = CabinBase(s) + 0.08f;
        foreach (var x in new[] { -mirrorX, mirrorX })
            m.Frustum(new(x, top + 0.14f, CabinFront(s) - 0.12f), new(0.13f, 0.08f, 0.09f), 0.11f, 0.05f, Grille);
        if (s.Spoiler)
        {
            // A wing off the roof's back edge, over the hatch.
            float y = Deck(s, RoofBack(s)) + s.CabinHeight + 0.03f, z = RoofBack(s) - 0.1f;
            m.BevelBox(new(0, y, z), new(s.Width - 0.35f, 0.035f, 0.3f), 0.012f, s.Trim);
            foreach (var x in new[] { -0.5f, 0.5f })
                m.Box(new(x, y - 0.035f, z + 0.08f), new(0.04f, 0.05f, 0.1f), s.Trim);
        }
        if (s.Scoop)
        {
            float z = CabinFront(s) + 0.45f;
            m.BevelBox(new(0, Deck(s, z) + 0.025f, z), new(0.5f, 0.06f, 0.36f), 0.025f, Grille);
        }
        if (s.PushBar)
        {
            float z = hl + 0.16f;
            foreach (var x in new[] { -0.35f, 0.35f })
                m.Box(new(x, BodyBottom + 0.22f, z), new(0.06f, 0.44f, 0.06f), s.Trim);
            m.Box(new(0, BodyBottom + 0.38f, z), new(0.82f, 0.06f, 0.06f), s.Trim);
        }
        return m;
    }

    /// <summary>Head lamps on the nose's face: wide lenses, or the old car's round ones.</summary>
    static LowPolyMesh HeadLamps(CarShape s)
    {
        float hl = s.Length / 2f, hw = s.Width / 2f;
        var face = EndFace(s, hl);
        float y = face.Deck - 0.075f;
        var m = new LowPolyMesh();
        foreach (var side in new[] { -1f, 1f })
        {
            if (s.RoundLamps) m.Disc(new(side * (hw - Bevel - 0.18f), y, hl + 0.01f), Vector3.UnitZ, 0.085f, 10, HeadLight);
            else m.Box(new(side * (hw - Bevel - 0.22f), y, hl), new(0.34f, 0.1f, 0.03f), HeadLight);
        }
        return m;
    }

    /// <summary>Tail lamps: red strips at the corners of the tail's face, the white reverse lamps inside them.</summary>
    static LowPolyMesh TailLamps(CarShape s)
    {
        float hl = s.Length / 2f, hw = s.Width / 2f;
        var face = EndFace(s, -hl);
        float y = face.Deck - 0.07f;
        var m = new LowPolyMesh();
        foreach (var side in new[] { -1f, 1f })
        {
            if (s.RoundLamps) m.Disc(new(side * (hw - Bevel - 0.16f), y, -hl - 0.01f), -Vector3.UnitZ, 0.07f, 8, BrakeRed);
            else m.Box(new(side * (hw - Bevel - 0.2f), y, -hl), new(0.36f, 0.09f, 0.03f), BrakeRed);
            m.Box(new(side * (hw - Bevel - 0.45f), y, -hl), new(0.1f, 0.07f, 0.026f), ReverseWhite);
        }
        return m;
    }
}
