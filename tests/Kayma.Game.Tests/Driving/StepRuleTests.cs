/*
 * Checks controller rules that depend on speed, by writing the body's velocity and then running
 * exactly one physics step per frame. Rolling supplies a settled car, SetSpeed converts the
 * controller's speed units into a velocity, and the tests read slip, steering angle, torque or
 * engine speed straight after the step. The velocity has to be set again before each step where
 * the speed must not drift. SpawnEdgeTests uses the same stepping but skips the settling, since
 * the first step is what it examines.
 */
using System.Numerics;
using Kayma.Game.Driving;

namespace Kayma.Game.Tests.Driving;

/// <summary>Single physics steps with the car's speed set by hand, for the rules that hang on a speed.</summary>
public class StepRuleTests
{
    /// <summary>
    /// Sixty steps let the car drop onto its wheels before a rule is measured. The caller owns the
    /// returned ground and must dispose it.
    /// </summary>
    static (DrivingGround g, VehicleControl car) Rolling()
    {
        var g = new DrivingGround(oneStepFrames: true);
        var car = g.Car(0);
        for (int i = 0; i < 60; i++) g.Step();
        return (g, car);
    }

    /// <summary>
    /// Speed is 2.7 times the velocity's length, so 150 becomes about 55.6 along the car's forward
    /// axis. Any sideways or vertical motion is overwritten.
    /// </summary>
    static void SetSpeed(VehicleControl car, float speed) =>
        car.myRigidbody.Velocity = car.Transform.Forward * (speed / 2.7f);

    [Theory]
    [InlineData(150f, 125f, 0f, 9f, 10f)]    // a crash: slip jumps to 150 / 15
    [InlineData(150f, 145f, 0f, 0f, 1.6f)]   // a small loss changes nothing
    [InlineData(150f, 125f, 12f, 11f, 12f)]  // already sliding harder: kept
    public void A_loss_of_more_than_ten_speed_units_in_one_step_lets_the_car_slide(float from, float to, float slipBefore, float lo, float hi)
    {
        var (g, car) = Rolling();
        using var _ = g;
        // This step gives the controller its earlier speed to compare with. Slip is set after it,
        // so the step cannot alter the starting value.
        SetSpeed(car, from);
        g.Step();
        car.slip = slipBefore;
        SetSpeed(car, to);
        g.Step();
        // The same step's wheel pass then eases slip a little toward its target.
        Assert.InRange(car.slip, lo, hi);
    }

    [Theory]
    [InlineData(10f, 25f)]
    [InlineData(25f, 25f)]
    [InlineData(50f, 12.5f)]
    [InlineData(625f, 1f)]
    [InlineData(900f, 1f)]
    public void Full_steer_lock_shrinks_with_speed(float speed, float lockDegrees)
    {
        // The rows fit 625 / speed held between 1 and 25: 50 gives 12.5, 10 would give 62.5 and is
        // capped at 25, and 900 would give 0.69 and is raised to 1.
        var (g, car) = Rolling();
        using var _ = g;
        // With the eased value and the input both at full, no easing is left to blur the angle.
        car.steer = 1f;
        car.steerAmount = 1f;
        SetSpeed(car, speed);
        g.Step();
        Assert.Equal(lockDegrees, car.wheels[0].collider.SteerAngle, 2);
        Assert.Equal(0f, car.wheels[2].collider.SteerAngle);
    }

    // (speed, analogue, steps until full steer, steps until full throttle): keys ease in, slower at speed; a stick acts at once.
    [Theory]
    [InlineData(0f, false, 10, 13)]
    [InlineData(150f, false, 32, 13)]
    [InlineData(150f, true, 15, 1)]
    public void Keys_ease_the_wheel_and_the_throttle_in_and_a_stick_does_not(float speed, bool analogue, int steerSteps, int throttleSteps)
    {
        var (g, car) = Rolling();
        using var _ = g;
        car.analogInput = analogue;
        car.steerAmount = 1f;
        car.accelFwd = 1f;
        // Zero means not reached yet, which is unambiguous because steps count from 1. A value
        // still short after 40 steps stays 0 and fails the comparison.
        int steered = 0, throttled = 0;
        for (int i = 1; i <= 40 && (steered == 0 || throttled == 0); i++)
        {
            SetSpeed(car, speed);
            g.Step();
            if (steered == 0 && car.steer >= 1f) steered = i;
            if (throttled == 0 && car.accel >= 1f) throttled = i;
        }
        Assert.Equal((steerSteps, throttleSteps), (steered, throttled));
    }

    [Fact]
    public void With_the_handbrake_the_lock_follows_the_steering_slowly()
    {
        var (g, car) = Rolling();
        using var _ = g;
        // The stick's direct rule; keys get the full lock at their own rate.
        car.analogInput = true;
        car.steer = car.steerAmount = 1f;
        SetSpeed(car, 100f);
        g.Step();
        float before = car.wheels[0].collider.SteerAngle;
        car.brake = true;
        SetSpeed(car, 100f);
        g.Step();
        // One step covers 2% of the way to 25°. With a lock of 625 / 100 = 6.25° before, the
        // result is 6.25 + 18.75 * 0.02 = 6.625°.
        Assert.Equal(before + (25f - before) * 0.02f, car.wheels[0].collider.SteerAngle, 3);
    }

    [Theory]
    [InlineData(5, 221f, false)]
    [InlineData(0, 61f, true)]
    public void At_the_speed_limit_driven_wheels_get_no_motor_torque_and_brake_with_2000(int gear, float speed, bool reverse)
    {
        var (g, car) = Rolling();
        using var _ = g;
        // The manual box keeps the gear set here, so the step is judged by that gear's limit.
        car.carSetting.automaticGear = false;
        car.currentGear = gear;
        car.NeutralGear = false;
        if (reverse) { car.accelBack = -1f; car.Backward = true; }
        else car.accelFwd = 1f;
        SetSpeed(car, speed);
        g.Step();
        Assert.All(car.wheels, w =>
        {
            Assert.Equal(0f, w.collider.MotorTorque);
            Assert.Equal(2000f, w.collider.BrakeTorque);
        });
    }

    [Fact]
    public void The_engine_speed_never_shows_above_5500()
    {
        var (g, car) = Rolling();
        using var _ = g;
        // Starts just 20 below the limit with full throttle in first gear, so an overshoot would
        // show within a few steps.
        car.motorRPM = 5480f;
        car.carSetting.automaticGear = false;
        car.currentGear = 1;
        car.NeutralGear = false;
        car.accelFwd = 1f;
        SetSpeed(car, 150f);
        float max = 0f;
        for (int i = 0; i < 30; i++)
        {
            g.Step();
            max = MathF.Max(max, car.motorRPM);
        }
        Assert.True(max <= 5500f);
        // The lower bound makes sure the limit does not work by letting the engine speed collapse.
        Assert.InRange(car.motorRPM, 4000f, 5500f);
    }
}

public class SpawnEdgeTests
{
    [Fact]
    public void A_handbrake_held_from_the_first_step_leaves_every_tyre_with_finite_grip()
    {
        using var g = new DrivingGround(oneStepFrames: true);
        var car = g.Car(0);
        // Set before any step has run, so the wheels meet the handbrake with no earlier contact or
        // speed to work from.
        car.brake = true;
        g.Step();
        Assert.All(car.wheels, w =>
        {
            Assert.True(float.IsFinite(w.collider.ForwardFriction.Stiffness));
            Assert.True(float.IsFinite(w.collider.SidewaysFriction.Stiffness));
        });
        // A bad first step could also show later as motion, so the car must be almost still after
        // a hundred more.
        for (int i = 0; i < 100; i++) g.Step();
        Assert.True(car.myRigidbody.Velocity.Length() < 0.5f);
    }
}
