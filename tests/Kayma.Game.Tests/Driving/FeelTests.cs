using System.Numerics;
using Kayma.Bench;
using static Kayma.Bench.FeelDrivers;

namespace Kayma.Game.Tests.Driving;

/// <summary>How the cars answer a player's keys: held on a slope, a held slide, a donut, power that shows.</summary>
public class FeelTests
{
    static readonly Vector3 SlopeSpot = new(600f, 40f, 0f);

    // (car, degrees, holds): the tyres grip up to about 50° with the handbrake on (peak friction 1.2 at rest).
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(0, 5f, true)]
    [InlineData(0, 10f, true)]
    [InlineData(0, 15f, true)]
    [InlineData(1, 15f, true)]
    [InlineData(2, 15f, true)]
    [InlineData(0, 58f, false)]
    public void The_handbrake_holds_a_car_on_a_slope_its_tyres_can_bear_and_not_on_a_steeper_one(int car, float degrees, bool holds)
    {
        using var g = new DrivingGround();
        var slab = Slope(g.Engine, SlopeSpot, degrees);
        var c = g.Car(car, SlopeSpot + Vector3.UnitY * 3f);
        float moved = Creep(c, slab, () => g.Engine.RunFrame());
        if (holds) Assert.True(moved < 0.01f, $"crept {moved * 100f:0.00} cm in 5 s");
        else Assert.True(moved > 1f, $"only slid {moved:0.00} m in 5 s");
    }

    [Fact]
    public void Throttle_releases_the_hold_and_the_car_drives_up_the_slope()
    {
        using var g = new DrivingGround();
        var slab = Slope(g.Engine, SlopeSpot, -10f);
        var c = g.Car(0, SlopeSpot + Vector3.UnitY * 3f);
        Creep(c, slab, () => g.Engine.RunFrame());
        var start = c.myRigidbody.Position;
        g.Run(2f, _ => Keys(c, gas: true));
        Assert.True(Vector3.Dot(c.myRigidbody.Position - start, c.Transform.Forward) > 3f, "drove up the slope");
    }
}
