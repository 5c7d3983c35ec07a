using System.Numerics;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

/// <summary>The square the sun's map covers: which meshes look the shadow up, and when the kept map must be drawn again.</summary>
public class ShadowAreaTests
{
    // A sun straight down (a hair off, as the aim needs a side) over a 60 m square, 1024 texels.
    static ShadowMap Aimed(Vector3 focus, out bool moved)
    {
        var map = new ShadowMap { Size = 1024 };
        moved = map.Aim(focus, Vector3.Normalize(new Vector3(0.001f, -1f, 0f)), 30f, 5f);
        return map;
    }

    [Theory]
    [InlineData(20f, 0f, 1f, true)]     // at the focus
    [InlineData(48f, 0f, 1f, true)]     // 28 m off the centre, inside
    [InlineData(52f, 0f, 3f, true)]     // beyond the edge, its bounds straddle it
    [InlineData(55f, 0f, 3f, false)]    // 2 m clear of the edge
    [InlineData(-20f, 0f, 5f, false)]   // the far side of the world's origin: a mirrored x would take it in
    [InlineData(20f, 33f, 2f, false)]   // past the edge across
    [InlineData(20f, -29f, 2f, true)]
    public void A_mesh_looks_the_shadow_up_only_where_the_map_covers_it(float x, float z, float radius, bool covered)
    {
        var map = Aimed(new Vector3(20f, 0f, 0f), out _);
        Assert.Equal(covered, map.Covers(new Vector3(x, 0f, z), radius));
    }

    [Fact]
    public void The_aim_holds_until_the_focus_crosses_into_the_next_step()
    {
        var map = Aimed(new Vector3(20f, 0f, 0f), out bool first);
        Assert.True(first);
        var sun = Vector3.Normalize(new Vector3(0.001f, -1f, 0f));
        // 5 m steps round to the nearest: 22 m still aims at 20, 23 at 25.
        Assert.False(map.Aim(new Vector3(22f, 0f, 1.5f), sun, 30f, 5f));
        Assert.True(map.Aim(new Vector3(23f, 0f, 0f), sun, 30f, 5f));
        Assert.False(map.Aim(new Vector3(23f, 0f, 0f), sun, 30f, 5f));
        // A changed extent (another quality) aims again wherever the focus is.
        Assert.True(map.Aim(new Vector3(23f, 0f, 0f), sun, 45f, 5f));
    }
}
