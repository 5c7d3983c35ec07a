using System.Numerics;
using Kayma.Game.Scenes;
using static Kayma.Bench.FeelDrivers;

namespace Kayma.Game.Tests.Driving;

public class PinnedCarTests
{
    // (car, reverse?): after driving into the wall and staying on the throttle against it, the reverse key backs
    // the car off, and the throttle with a steering key drives it away along the wall.
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void A_car_pinned_against_a_wall_after_a_crash_gets_away_under_its_own_power(int index, bool reverse)
    {
        using var g = new DrivingGround();
        var wallFace = TestGroundScene.WallCenter.X - 0.5f;
        var car = g.Car(index, new Vector3(wallFace - 40f, 1f, TestGroundScene.WallCenter.Z), yaw: 90f);
        g.Run(1f);
        g.Run(6f, _ => Keys(car, gas: true));
        Assert.True(car.Transform.Position.X < wallFace && car.speed < 5f, $"pinned at {car.Transform.Position.X:0.0}, speed {car.speed:0}");
        var pinned = car.Transform.Position;
        if (reverse) g.Run(4f, _ => Keys(car, back: true));
        else g.Run(4f, _ => Keys(car, steer: -1, gas: true));
        float away = Vector3.Distance(car.Transform.Position with { Y = 0 }, pinned with { Y = 0 });
        Assert.True(away > 4f, $"moved {away:0.00} m, gear {car.currentGear}, slip {car.slip:0.0}");
    }
}
