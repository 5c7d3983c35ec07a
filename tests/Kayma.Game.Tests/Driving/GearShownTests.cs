/*
 * Brings a car up to speed in a high gear, upsets it by a spin, a crash or a respawn, and records
 * the highest gear held while it is slow. Watch runs in the driver callback, so it sees the state
 * left by the frame before. Only the phase after the upset is watched.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Scenes;
using static Kayma.Bench.FeelDrivers;

namespace Kayma.Game.Tests.Driving;

/// <summary>The automatic box shows the gear that pulls: low gears at low speed, whatever the wheels were doing.</summary>
public class GearShownTests
{
    public enum Upset { Spin, Crash, Respawn }

    [Theory]
    [InlineData(Upset.Spin)]
    [InlineData(Upset.Crash)]
    [InlineData(Upset.Respawn)]
    public void After_an_upset_the_automatic_box_is_never_above_third_below_40(Upset upset)
    {
        using var g = new DrivingGround();
        // The face on the wall's low-X side, which a car with yaw 90 meets as it drives towards
        // +X.
        var wallFace = TestGroundScene.WallCenter.X - 0.5f;
        var car = upset == Upset.Crash
            ? g.Car(0, new Vector3(wallFace - 120f, 1f, TestGroundScene.WallCenter.Z), yaw: 90f)
            : g.Car(0, new Vector3(0f, 1f, 200f));
        g.Run(1f);
        int worst = 0, topGear = 0;
        void Watch()
        {
            topGear = Math.Max(topGear, car.currentGear);
            if (car.speed < 40f) worst = Math.Max(worst, car.currentGear);
        }
        // Up to speed in a high gear; the watch starts once the car is there.
        g.RunUntil(() => car.speed > 95f || car.Transform.Position.X > wallFace - 2f, 20f, _ => Keys(car, gas: true));
        // The run-up also ends on its time limit or near the wall, so this confirms that a high
        // gear was reached; without it the upset would have nothing to shift down from.
        Assert.True(car.currentGear >= 4, $"gear {car.currentGear} at {car.speed}");
        switch (upset)
        {
            case Upset.Spin:
                g.Run(1.5f, _ => { Keys(car, 1, gas: true, hand: true); Watch(); });
                g.Run(3f, _ => { Keys(car, 1, gas: true); Watch(); });
                break;
            case Upset.Crash:
                g.Run(6f, _ => { Keys(car, gas: true); Watch(); });
                Assert.True(car.Transform.Position.X < wallFace, "stopped at the wall");
                break;
            case Upset.Respawn:
                // Place moves the car while it is still in its high gear, so the box has to come
                // down by itself within the two seconds that follow.
                Place(car, new Vector3(0f, 1.2f, 400f), 0f);
                g.Run(2f, _ => { Keys(car, gas: true); Watch(); });
                break;
        }
        Assert.True(worst <= 3, $"gear {worst} shown below speed 40");
        if (upset == Upset.Respawn) Assert.True(car.currentGear <= 2, $"gear {car.currentGear} two seconds after a respawn");
    }
}
