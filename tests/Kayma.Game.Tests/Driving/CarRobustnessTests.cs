/*
 * Stresses the car controller with long or repeated drives on the headless test ground. The random
 * drive presses new inputs about twice a second, has Broken inspect the car before each frame, and
 * puts the car back on the runway once OnGround says it has left. The scripted drive folds the
 * state of two cars into one hash, and running it twice shows whether the simulation is
 * deterministic. Both rely on fixed seeds, so a failure can be replayed.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Scenes;

namespace Kayma.Game.Tests.Driving;

public class CarRobustnessTests
{
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Returns the first failing group as a word for the assert message, or null when the car is
    /// sound. The finite checks must come before the 5500 limit, because NaN &gt; 5500f is false
    /// and would slip through.
    /// </summary>
    static string? Broken(VehicleControl c)
    {
        var rb = c.myRigidbody;
        if (!Finite(c.Transform.Position) || !Finite(c.Transform.Rotation) || !Finite(rb.Velocity) || !Finite(rb.AngularVelocity)) return "pose";
        float[] values = [c.speed, c.motorRPM, c.slip, c.slip2, c.steer, c.accel, c.wantedRPM, c.powerShift, c.Pitch, c.curTorque];
        if (values.Any(v => !float.IsFinite(v))) return "controller";
        foreach (var w in c.wheels)
            if (!float.IsFinite(w.collider.Rpm) || !float.IsFinite(w.collider.MotorTorque) || !Finite(w.wheel.LocalPosition) || !float.IsFinite(w.rotation)) return "wheel";
        if (c.motorRPM > 5500f) return "engine speed";
        return null;
    }

    /// <summary>
    /// True inside either rectangle, runway or dirt patch. The runway is drawn in by 3 on each
    /// side, so the car is respawned before it reaches the edge.
    /// </summary>
    static bool OnGround(Vector3 p) =>
        (MathF.Abs(p.X) < TestGroundScene.RunwayWidth / 2f - 3f && p.Z > TestGroundScene.RunwayStart + 3f && p.Z < TestGroundScene.RunwayStart + TestGroundScene.RunwayLength - 3f)
        || (p.X > TestGroundScene.DirtCenter.X - 47f && p.X < TestGroundScene.DirtCenter.X + 47f && MathF.Abs(p.Z - TestGroundScene.DirtCenter.Z) < 57f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Ten_minutes_of_random_driving_keep_every_value_finite_and_the_car_above_the_ground(int index)
    {
        using var g = new DrivingGround();
        var car = g.Car(index, new Vector3(0, 1f, 100f));
        var random = new Random(100 + index);
        int respawns = 0;
        float lowest = float.MaxValue;
        g.Run(600f, t =>
        {
            if ((int)(t * 60f) % 30 == 0)
            {
                // Half of the draws give full throttle, a quarter half throttle and a quarter
                // none. A reverse draw then clears the throttle, so the two are never pressed
                // together.
                car.accelFwd = random.Next(4) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
                car.accelBack = random.Next(4) == 0 ? -1f : 0f;
                if (car.accelBack != 0f) car.accelFwd = 0f;
                car.steerAmount = random.NextSingle() * 2f - 1f;
                car.brake = random.Next(5) == 0;
                car.shift = random.Next(3) == 0;
            }
            var broken = Broken(car);
            Assert.True(broken is null, $"{broken} broke at {t:0.00} s");
            var p = car.Transform.Position;
            if (OnGround(p)) lowest = MathF.Min(lowest, p.Y);
            else
            {
                // The boundary respawn of the maps, in small.
                respawns++;
                car.Transform.SetPositionAndRotation(new Vector3(random.NextSingle() * 40f - 20f, 1f, 100f + random.NextSingle() * 2000f), Quaternion.Identity);
                // Moving the transform leaves the body's motion to be cleared separately;
                // otherwise the car would carry its old speed and spin into the new spot.
                car.myRigidbody.Velocity = Vector3.Zero;
                car.myRigidbody.AngularVelocity = Vector3.Zero;
            }
        });
        Assert.True(lowest > 0.2f, $"the car sank to {lowest}");
        Assert.True(respawns < 200, $"{respawns} respawns");
    }

    static int ScriptedDrive()
    {
        using var g = new DrivingGround();
        var car = g.Car(2);
        var other = g.Car(0, new Vector3(6f, 1f, 60f));
        // HashCode is seeded per process, so the result can only be compared with another from the
        // same run, never with a stored number.
        var hash = new HashCode();
        g.Run(20f, t =>
        {
            car.accelFwd = t < 12f ? 1f : 0f;
            car.brake = t > 6f && t < 7.5f;
            car.steerAmount = t > 6f ? MathF.Sin(t * 2f) : 0.1f;
            car.shift = t > 3f && t < 5f;
            var rb = car.myRigidbody;
            hash.Add(rb.Position); hash.Add(rb.Rotation); hash.Add(rb.Velocity); hash.Add(rb.AngularVelocity);
            hash.Add(car.motorRPM); hash.Add(car.slip); hash.Add(car.currentGear); hash.Add(other.myRigidbody.Position);
        });
        return hash.ToHashCode();
    }

    [Fact]
    public void The_same_scripted_drive_gives_the_same_state_twice()
    {
        Assert.Equal(ScriptedDrive(), ScriptedDrive());
    }
}
