using System.Numerics;
using Kayma.Game.Scenes.Maps;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Menu;

/// <summary>
/// The showroom's set round the turntable: a stepped plinth with a lit band under the table's deck, and a curved
/// wall of panels, pale at the foot and dark at the top, with light strips set back in the gaps between them, so
/// the wall shows its depth as the camera turns. Lit parts in one mesh, glowing parts in another.
/// </summary>
static class ShowroomBackdrop
{
    const float WallRadius = 13f, WallHeight = 7.5f, StripRadius = 13.7f;
    const int Panels = 14;
    static readonly Vector4 Band = new(1f, 0.5f, 0.14f, 1f), Strip = new(0.62f, 0.8f, 1f, 1f);

    /// <summary>The lit set (plinth, table, wall) and the glowing one (the table's band, the floor's halo, the strips).</summary>
    public static (Mesh Lit, Mesh Glow) Build()
    {
        var lit = new MeshCombiner();
        var glow = new MeshCombiner();
        // Plinth, recessed foot, glowing band, deck: the deck's top stays where the mirror and the car stand.
        lit.Add(MeshBuilder.Cylinder(3.9f, 0.05f, 64, new Vector4(0.07f, 0.075f, 0.09f, 1f)), Matrix4x4.CreateTranslation(0, 0.025f, 0));
        lit.Add(MeshBuilder.Cylinder(3.25f, 0.05f, 64, new Vector4(0.05f, 0.05f, 0.06f, 1f)), Matrix4x4.CreateTranslation(0, 0.075f, 0));
        glow.Add(MeshBuilder.Cylinder(3.3f, 0.025f, 64, Band), Matrix4x4.CreateTranslation(0, 0.1125f, 0));
        lit.Add(MeshBuilder.Cylinder(3.4f, 0.035f, 64, new Vector4(0.2f, 0.21f, 0.26f, 1f)), Matrix4x4.CreateTranslation(0, 0.1425f, 0));
        // A thin halo on the floor round the plinth's foot.
        glow.Add(MeshBuilder.Cylinder(3.97f, 0.006f, 64, MapParts.Shade(Band, 0.75f)), Matrix4x4.CreateTranslation(0, 0.003f, 0));

        var wall = new MapMesh();
        var cove = new MapMesh();
        const float step = MathF.Tau / Panels, gap = step * 0.12f;
        for (int i = 0; i < Panels; i++)
        {
            float a0 = i * step + gap / 2f, a1 = (i + 1) * step - gap / 2f;
            Panel(wall, cove, a0, a1);
            // The strip stands in the gap, behind the wall's face.
            float s = (i + 1) * step;
            var at = new Vector3(MathF.Sin(s), 0, MathF.Cos(s)) * StripRadius;
            glow.Add(MeshBuilder.Box(new Vector3(0.12f, WallHeight - 1.4f, 0.12f), Strip), Matrix4x4.CreateTranslation(at + new Vector3(0, WallHeight / 2f, 0)));
        }
        // A dark back behind the strips, so the gaps show light and not the void.
        var back = new Vector4(0.03f, 0.035f, 0.05f, 1f);
        for (int i = 0; i < 48; i++)
        {
            float a0 = i * MathF.Tau / 48f, a1 = (i + 1) * MathF.Tau / 48f;
            Vector3 P(float a, float y) => new(MathF.Sin(a) * (StripRadius + 0.6f), y, MathF.Cos(a) * (StripRadius + 0.6f));
            wall.Quad(P(a0, 0), P(a1, 0), P(a1, WallHeight + 0.4f), P(a0, WallHeight + 0.4f), -P((a0 + a1) / 2f, 0), back);
        }
        lit.Add(wall.ToMesh("showroom wall"), Matrix4x4.Identity);
        glow.Add(cove.ToMesh("showroom cove"), Matrix4x4.Identity);
        return (lit.ToMesh("showroom"), glow.ToMesh("showroom lights"));
    }

    /// <summary>
    /// One curved panel, faced inward, in three facets: light at its foot where the floor's light reaches, dark at
    /// the top; a line of light along its foot, which the floor doubles.
    /// </summary>
    static void Panel(MapMesh m, MapMesh cove, float a0, float a1)
    {
        var foot = new Vector4(0.23f, 0.24f, 0.3f, 1f);
        var top = new Vector4(0.06f, 0.065f, 0.09f, 1f);
        const int facets = 3;
        for (int k = 0; k < facets; k++)
        {
            float b0 = a0 + (a1 - a0) * k / facets, b1 = a0 + (a1 - a0) * (k + 1) / facets;
            Vector3 P(float a, float y, float r = WallRadius) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            m.Quad(P(b0, 0), P(b1, 0), P(b1, WallHeight), P(b0, WallHeight), -P((b0 + b1) / 2f, 0), (foot, foot, top, top));
            cove.Quad(P(b0, 0.16f, WallRadius - 0.03f), P(b1, 0.16f, WallRadius - 0.03f), P(b1, 0.24f, WallRadius - 0.03f), P(b0, 0.24f, WallRadius - 0.03f),
                -P((b0 + b1) / 2f, 0), MapParts.Shade(Strip, 0.9f));
            // A thin ledge along the panel's top edge catches the key light.
            m.Quad(P(b0, WallHeight), P(b1, WallHeight), P(b1, WallHeight, WallRadius - 0.25f), P(b0, WallHeight, WallRadius - 0.25f),
                Vector3.UnitY, new Vector4(0.3f, 0.31f, 0.36f, 1f));
        }
    }
}
