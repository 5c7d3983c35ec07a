using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Scenes.Maps;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Maps;

/// <summary>Shade baked into vertex colours: walls at their foot, the ground around them, worn lanes, the cars.</summary>
public class BakedShadeTests
{
    static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1f);

    static IEnumerable<(Vector3 P, Vector3 N, Vector4 C, Vector2 Uv)> Corners(Mesh m) =>
        Enumerable.Range(0, m.VertexCount).Select(i => (m.Vertices[i], m.Normals[i], m.Colors[i], m.UVs.Length > 0 ? m.UVs[i] : default));

    [Theory]
    [InlineData(6f, MapMesh.FootShade)]
    // A kerb-high box hides less of the ground's light.
    [InlineData(0.2f, 1f - (1f - MapMesh.FootShade) * 0.35f)]
    public void A_walls_foot_is_darker_than_its_top_and_the_roof_is_untouched(float height, float foot)
    {
        var m = new MapMesh().Box(new Vector3(3, 0, 3), new Vector3(4, height, 2), Grey, yaw: 30f).ToMesh("b");
        foreach (var (p, n, c, _) in Corners(m))
        {
            if (n.Y > 0.9f) Assert.Equal(Grey, c);
            else if (p.Y < 1e-4f) Assert.True(c.X < Grey.X * foot + 1e-4f && c.X > Grey.X * foot * 0.85f, $"foot {c} at {p}");
            else Assert.True(c.X > Grey.X * 0.85f, $"top of a side {c}");
        }
        // foot: 1 keeps a box even (a lamp head, a beam in the air).
        var even = new MapMesh().Box(Vector3.Zero, new Vector3(1, 1, 1), Grey, foot: 1f).ToMesh("e");
        Assert.All(Corners(even), v => Assert.True(v.C.X >= Grey.X * 0.86f - 1e-4f));
    }

    [Fact]
    public void The_ground_round_a_footprint_darkens_toward_the_wall_and_matches_the_ground_at_its_edge()
    {
        Vector4 Ground(Vector3 p) => new(0.6f + p.X * 0.001f, 0.6f, 0.6f, 1f);
        const float uv = 1f / 9f;
        var m = new MapMesh().Apron(new Vector3(10, 0, -4), new Vector2(12, 2.5f), 90f, 1.5f, Ground, 0.5f, uv).ToMesh("a");
        Assert.Equal(16, m.VertexCount);
        int inner = 0, outer = 0;
        foreach (var (p, n, c, t) in Corners(m))
        {
            Assert.True(n.Y > 0.99f, "faces up");
            Assert.Equal(0.012f, p.Y, 4);
            // The ground's own texture coordinates, so the band blends into the texture under it.
            Assert.Equal(p.X * uv, t.X, 4);
            Assert.Equal(p.Z * uv, t.Y, 4);
            // Turned 90°: 12 m along Z, 2.5 m along X; the wall's foot is on the footprint, the edge 1.5 m out.
            var local = new Vector2(MathF.Abs(p.X - 10), MathF.Abs(p.Z + 4));
            bool atWall = MathF.Abs(local.X - 1.25f) < 1e-3f && MathF.Abs(local.Y - 6f) < 1e-3f;
            bool atEdge = MathF.Abs(local.X - 2.75f) < 1e-3f && MathF.Abs(local.Y - 7.5f) < 1e-3f;
            Assert.True(atWall || atEdge, $"corner {p}");
            var g = Ground(p);
            if (atWall) { inner++; Assert.Equal(g.X * 0.5f, c.X, 4); }
            else { outer++; Assert.Equal(g, c); }
        }
        Assert.Equal((8, 8), (inner, outer));
    }

    [Fact]
    public void A_worn_road_is_darker_down_each_lanes_middle_with_the_texture_across_it_unchanged()
    {
        var white = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        var plain = new MapMesh().Ribbon([new(0, 0, 0), new(0, 0, 30)], 14f, white, 14f).ToMesh("p");
        var worn = new MapMesh().Ribbon([new(0, 0, 0), new(0, 0, 30)], 14f, white, 14f, wear: 0.8f, lanes: 2).ToMesh("w");
        Assert.Equal(4, plain.VertexCount);
        Assert.Equal(16, worn.VertexCount);
        foreach (var (p, _, c, t) in Corners(worn))
        {
            // u runs 0..1 across the whole width as on the plain road, so the texture's edge lines stay put.
            Assert.Equal((p.X + 7f) / 14f, t.X, 4);
            // Lane middles a quarter and three quarters across; edges and the centre line keep the road's colour.
            bool middle = MathF.Abs(t.X - 0.25f) < 1e-3f || MathF.Abs(t.X - 0.75f) < 1e-3f;
            Assert.Equal(middle ? 0.72f : 0.9f, c.X, 4);
        }
    }

    [Fact]
    public void A_cars_shade_darkens_its_paint_underneath_and_leaves_its_material_free_for_a_tint()
    {
        using var game = new Support.GameFixture();
        foreach (var index in new[] { 0, 1, 2 })
        {
            var car = CarModels.Build(game.Engine, index);
            var body = car.Root.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!;
            // The paint is the material's (the garage tints it); the mesh holds only the shade, grey, which multiplies it.
            Assert.NotEqual(Vector4.One, body.Material.Color);
            Assert.True(body.Material.Rim > 0f);
            var corners = Corners(body.Mesh!).ToList();
            Assert.All(corners, v => Assert.True(Same(v.C, new Vector4(v.C.X, v.C.X, v.C.X, 1)) && v.C.X <= 1f + 1e-4f, "shade is grey and never brightens the paint"));
            var under = corners.Where(v => v.N.Y < -0.5f).Select(v => v.C.X).ToList();
            var roof = corners.Where(v => v.N.Y > 0.9f && v.P.Y > 0f).Select(v => v.C.X).ToList();
            Assert.NotEmpty(under);
            Assert.NotEmpty(roof);
            Assert.True(under.Max() < 0.5f, $"car {index}: underside {under.Max()}");
            Assert.True(roof.Min() > 0.9f, $"car {index}: top {roof.Min()}");
        }
    }

    // Same hue: the colour is the paint times one factor.
    static bool Same(Vector4 a, Vector4 b) => Vector3.Distance(new(a.X, a.Y, a.Z), new(b.X, b.Y, b.Z)) < 1e-3f;
}
