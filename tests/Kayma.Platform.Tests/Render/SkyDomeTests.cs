using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public class SkyDomeTests
{
    const float Fov = 60f, Aspect = 16f / 9f;
    static readonly float Tan = MathF.Tan(MathF.PI / 6f);

    static Quaternion Look(float pitch, float yaw, float roll = 0f) => Euler.ToQuaternion(new Vector3(pitch, yaw, roll));

    public static TheoryData<float, float, Vector3, float, float> Directions() => new()
    {
        // pitch, yaw of the camera; a direction; where it lands (x, y from the bottom).
        { 0f, 0f, Vector3.UnitZ, 0.5f, 0.5f },
        { 0f, 0f, Vector3.Normalize(new Vector3(0, Tan, 1)), 0.5f, 1f },
        { 0f, 0f, Vector3.Normalize(new Vector3(Tan * Aspect, 0, 1)), 1f, 0.5f },
        { 0f, 90f, Vector3.UnitX, 0.5f, 0.5f },
        // A camera tipped down 20° sees the level direction ahead above its centre.
        { 20f, 0f, Vector3.UnitZ, 0.5f, 0.5f + 0.5f * MathF.Tan(20f * MathF.PI / 180f) / Tan },
    };

    [Theory, MemberData(nameof(Directions))]
    public void A_direction_lands_where_the_camera_sees_it(float pitch, float yaw, Vector3 direction, float x, float y)
    {
        Assert.True(SkyDome.ToScreen(Look(pitch, yaw), Fov, Aspect, direction, out var at));
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void Nothing_behind_the_camera_lands_on_screen()
    {
        Assert.False(SkyDome.ToScreen(Look(0, 0), Fov, Aspect, -Vector3.UnitZ, out _));
        Assert.False(SkyDome.ToScreen(Look(0, 90), Fov, Aspect, -Vector3.UnitX, out _));
    }

    [Fact]
    public void The_gradient_rows_climb_with_elevation_and_turn_over_for_an_upside_down_camera()
    {
        var level = Look(0, 30);
        Assert.Equal(0.5f, SkyDome.Row(level, Fov, 0f), 3);
        Assert.True(SkyDome.Row(level, Fov, SkyDome.TopElevation) > 0.5f);
        Assert.True(SkyDome.Row(level, Fov, SkyDome.ZenithElevation) > 1f, "50° up is above a 60° view");
        // Tipped down, the horizon climbs the screen.
        Assert.Equal(0.5f + 0.5f * MathF.Tan(15f * MathF.PI / 180f) / Tan, SkyDome.Row(Look(15, 30), Fov, 0f), 3);
        // A mirror camera under a floor, rolled over: the sky is below the horizon's row.
        var under = Look(0, 30, 180);
        Assert.True(SkyDome.Row(under, Fov, SkyDome.TopElevation) < SkyDome.Row(under, Fov, 0f));
    }

    [Fact]
    public void Clouds_and_stars_are_fixed_by_their_seed_and_stay_above_the_horizon()
    {
        var a = SkyDome.CloudPuffs(7, 4);
        Assert.Equal(a, SkyDome.CloudPuffs(7, 4));
        Assert.NotEqual(a, SkyDome.CloudPuffs(7, 5));
        Assert.InRange(a.Length, 7 * 4, 7 * 6);
        Assert.All(a, p => Assert.True(p.Direction.Y > 0.05f && p.Radius > 0f, $"{p}"));
        // Spread round the sky, not heaped in one quarter.
        Assert.True(a.Select(p => MathF.Atan2(p.Direction.X, p.Direction.Z) > 0).Distinct().Count() == 2);

        var stars = SkyDome.StarField(200, 3);
        Assert.Equal(stars, SkyDome.StarField(200, 3));
        Assert.All(stars, s => Assert.True(s.Direction.Y >= 0.099f && MathF.Abs(s.Direction.Length() - 1f) < 1e-4f && s.Brightness is > 0f and <= 1f));
    }
}
