using System.Numerics;
using Kayma.Game.Scenes.Maps;

namespace Kayma.Game.Tests.Maps;

public class MapChunkTests
{
    static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [Fact]
    public void A_large_map_mesh_is_cut_into_ground_cells_that_keep_every_triangle_once()
    {
        // 800 m square, 120 × 120 cells: 57 600 vertices, over the size that stays whole.
        var whole = new MapMesh().Terrain(-400, -400, 400, 400, 120, (x, z) => MathF.Sin(x * 0.01f) * 5f, (_, _) => Grey);
        var chunks = whole.ToChunks("arazi");
        Assert.InRange(chunks.Count, 2, 64);
        var all = whole.ToMesh("arazi");
        Assert.Equal(all.Triangles.Length, chunks.Sum(c => c.Triangles.Length));
        // The same triangles (as corner positions), none lost, none doubled.
        Assert.Equal(Tris(all).Order(), chunks.SelectMany(Tris).Order());
        foreach (var c in chunks)
        {
            // A cell is at most an eighth of the map across (plus the triangles on its edge).
            Assert.True(c.Bounds.Size.X <= 100f + 7f && c.Bounds.Size.Z <= 100f + 7f, $"{c.Name}: {c.Bounds.Size}");
            Assert.All(c.Triangles, i => Assert.InRange(i, 0, c.VertexCount - 1));
            Assert.Equal(c.VertexCount, c.Normals.Length);
            Assert.Equal(c.VertexCount, c.Colors.Length);
        }
        Assert.Equal(chunks.Count, chunks.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void A_mesh_is_cut_finer_only_where_a_lamp_reaches_and_keeps_every_triangle_once()
    {
        // 480 m square in 12 m cells; one lamp at the origin with a 20 m reach.
        var whole = new MapMesh().Terrain(-240, -240, 240, 240, 40, (_, _) => 0f, (_, _) => Grey);
        var lamp = new Vector3(5f, 6f, 5f);
        var chunks = whole.ToLampChunks("zemin", 120f, 40f, [(lamp, 20f)]);
        var all = whole.ToMesh("zemin");
        Assert.Equal(all.Triangles.Length, chunks.Sum(c => c.Triangles.Length));
        Assert.Equal(Tris(all).Order(), chunks.SelectMany(Tris).Order());
        foreach (var c in chunks)
        {
            bool reached = Vector3.Distance(c.Bounds.Center, lamp) < 20f + c.Bounds.Extents.Length();
            float most = (reached ? 40f : 120f) + 12f;
            Assert.True(c.Bounds.Size.X <= most && c.Bounds.Size.Z <= most, $"{c.Name} ({(reached ? "lit" : "unlit")}): {c.Bounds.Size}");
        }
        // The lamp's coarse square and its neighbours round the origin are cut; the far ones stay whole.
        Assert.InRange(chunks.Count, 16 + 8, 16 + 4 * 8);
        Assert.Equal(chunks.Count, chunks.Select(c => c.Name).Distinct().Count());
    }

    // A mesh's triangles as their corner positions.
    static IEnumerable<string> Tris(Kayma.Platform.Render.Mesh m) =>
        Enumerable.Range(0, m.Triangles.Length / 3).Select(t => string.Join(";", Enumerable.Range(0, 3).Select(k => m.Vertices[m.Triangles[t * 3 + k]])));

    [Fact]
    public void A_small_map_mesh_stays_one_mesh_under_its_own_name()
    {
        var small = new MapMesh().Box(Vector3.Zero, new Vector3(4, 3, 4), Grey);
        var chunks = small.ToChunks("binalar");
        Assert.Equal("binalar", Assert.Single(chunks).Name);
        Assert.Equal(small.VertexCount, chunks[0].VertexCount);
    }

    [Fact]
    public void Near_and_far_forms_are_cut_by_one_grid_so_each_cell_has_its_own_stand_in()
    {
        var near = new MapMesh();
        var far = new MapMesh();
        // Three trees in three 50 m cells; the middle one has no far form, and a far-only block sits in a fourth.
        foreach (var x in new[] { 10f, 60f, 110f })
        {
            near.Box(new Vector3(x, 0, 10), new Vector3(2, 8, 2), Grey);
            if (x != 60f) far.Box(new Vector3(x, 0, 10), new Vector3(3, 8, 3), Grey);
        }
        far.Box(new Vector3(160f, 0, 10), new Vector3(3, 8, 3), Grey);
        var chunks = MapMesh.ToLodChunks("orman", near, far, 50f);
        Assert.Equal(4, chunks.Count);
        Assert.Equal(near.VertexCount, chunks.Sum(c => c.Near.VertexCount));
        Assert.Equal(far.VertexCount, chunks.Sum(c => c.Far?.VertexCount ?? 0));
        foreach (var (n, f) in chunks)
        {
            if (n.VertexCount == 0) { Assert.NotNull(f); continue; }
            if (f is null) { Assert.InRange(n.Bounds.Center.X, 55f, 65f); continue; }
            // The stand-in covers the same spot as what it stands in for.
            Assert.Equal(n.Bounds.Center.X, f.Bounds.Center.X, 2);
        }
        Assert.Single(chunks, c => c.Far is null);
        Assert.Single(chunks, c => c.Near.VertexCount == 0);
        Assert.Equal(chunks.Count, chunks.Select(c => c.Near.Name).Distinct().Count());
    }
}
