/*
 * Drives each of the three maps with a different car, then judges the run by distance covered,
 * height, speed, camera distance and the log. A MapRig loads the map and runs frames of 1/60 s,
 * while the inputs go in through the camera's own methods. Throttle and steering are set once and
 * not reset, so the handbrake turn happens under full throttle.
 */
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Maps;

public class MapDriveTests
{
    [Theory]
    [InlineData("oyunsahnesi1", 0)]
    [InlineData("oyunsahnesi2", 2)]
    [InlineData("oyunsahnesi3", 1)]
    public void Each_map_drives_for_a_few_seconds_without_problems(string map, int car)
    {
        using var rig = new MapRig(map, car);
        var start = rig.Camera.target!.Position;
        // The start point is read before this wait of 90 frames, so any drop onto the wheels
        // counts towards the 3 m allowed below.
        rig.Seconds(1.5f);
        rig.Camera.CarAccelForward(1f);
        rig.Seconds(3f);
        rig.Camera.CarSteer(1f);
        rig.Camera.CarHandBrake(true);
        rig.Seconds(1f);
        rig.Camera.CarHandBrake(false);
        rig.Seconds(1f);

        var car0 = rig.Camera.target!;
        Assert.True((car0.Position - start).Length() > 15f, $"car moved from {start} to {car0.Position}");
        Assert.True(car0.Position.Y > start.Y - 3f, "the car fell through the ground");
        Assert.True(rig.Car!.speed > 5f);
        Assert.InRange(System.Numerics.Vector3.Distance(rig.Camera.Transform.Position, car0.Position), 2f, 12f);
        // The skid marks are laid down once the car is shown and fit themselves to its four wheels.
        Assert.NotNull(rig.Engine.Find("Skidmarks"));
        Assert.Equal(4, rig.Camera.target!.SceneObject.GetComponentsInChildren<Kayma.Game.Effects.WheelSkidmarks>().Count);
        Assert.Empty(rig.Problems());
    }
}
