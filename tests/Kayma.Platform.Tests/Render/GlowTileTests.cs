using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

public class GlowTileTests
{
    // Rows of tiles as text, '#' glowing: the glow is added over the tiles that glowed last frame and their neighbours.
    [Theory]
    [InlineData(new[] { ".....", "..#..", "....." }, new[] { ".###.", ".###.", ".###." })]
    [InlineData(new[] { "#....", ".....", "....#" }, new[] { "##...", "##.##", "...##" })]  // corners stay inside
    [InlineData(new[] { ".....", ".....", "....." }, new[] { ".....", ".....", "....." })]
    [InlineData(new[] { "#...#" }, new[] { "##.##" })]                                      // one row of tiles
    public void Every_tile_touching_one_that_glowed_is_added_over(string[] glowed, string[] added)
    {
        int tx = glowed[0].Length, ty = glowed.Length;
        var tiles = glowed.SelectMany(r => r.Select(c => c == '#')).ToArray();
        var into = new bool[tx * ty];
        RaylibRenderer.Grow(tiles, into, tx, ty);
        var rows = Enumerable.Range(0, ty).Select(t => new string(into.Skip(t * tx).Take(tx).Select(b => b ? '#' : '.').ToArray()));
        Assert.Equal(added, rows);
    }
}
