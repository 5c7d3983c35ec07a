/*
 * Drives cars on a DrivingGround and checks speed limits, gears, braking, slides, boost, contacts
 * and suspension against numbers. A test on the ground first runs a second or more so the car
 * settles, then sets the input fields, often in the callback that runs each frame, and records
 * extremes there. RunUntil returns the time it took, so a result below its limit means the
 * condition was met. The impact test adds a script to the car to record what the collision
 * callback reports.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Scenes;

namespace Kayma.Game.Tests.Driving;

public class CarBehaviourTests
{
    [Fact]
    public void Full_throttle_accelerates_shifts_up_through_every_gear_and_never_passes_the_forward_limit()
    {
        using var g = new DrivingGround();
        var car = g.Car(2);
        g.Run(1f);
        float maxSpeed = 0f, maxStep = 0f, last = 0f;
        var gears = new List<int> { car.currentGear };
        g.Run(50f, _ =>
        {
            car.accelFwd = 1f;
            // A gear is added only when it changes, so the list 0 to 5 proves that each came once,
            // in order, with no shift down between.
            if (car.currentGear != gears[^1]) gears.Add(car.currentGear);
            maxStep = MathF.Max(maxStep, car.speed - last);
            last = car.speed;
            maxSpeed = MathF.Max(maxSpeed, car.speed);
        });
        Assert.Equal([0, 1, 2, 3, 4, 5], gears);
        // Without this lower bound, a car too slow to reach the limiter would pass the check
        // below.
        Assert.True(maxSpeed > 215f, $"top speed {maxSpeed}");
        // The limit can act only once a step has gone past it, so one step of overshoot is
        // allowed: with a largest step of 0.5 the bound is 220.5.
        Assert.True(maxSpeed <= 220f + maxStep, $"top speed {maxSpeed}, largest step {maxStep}");
    }

    [Fact]
    public void Releasing_everything_brings_the_car_to_rest()
    {
        using var g = new DrivingGround();
        var car = g.Car(0);
        g.Run(1f);
        g.RunUntil(() => car.speed > 60f, 20f, _ => car.accelFwd = 1f);
        car.accelFwd = 0f;
        float took = g.RunUntil(() => car.speed < 0.3f, 40f);
        Assert.True(took < 40f, $"still at {car.speed}");
        // No input: every wheel brakes with 1000 and the brake lights come on below speed 1.
        g.Run(1f);
        Assert.All(car.wheels, w => Assert.Equal(1000f, w.collider.BrakeTorque));
        Assert.All(car.carLights.brakeLights, l => { Assert.Equal(20f, l.Intensity); Assert.True(l.Enabled); });
    }

    [Fact]
    public void A_car_at_rest_for_ten_seconds_moves_less_than_a_centimetre_and_does_not_jitter_and_idles()
    {
        using var g = new DrivingGround();
        var car = g.Car(1);
        // The drop onto the suspension must be over before the start position is taken, or it
        // would count as drift.
        g.Run(3f);
        var start = car.Transform.Position;
        var prev = start;
        float maxFrameMove = 0f;
        g.Run(10f, _ =>
        {
            var p = car.Transform.Position;
            // The distance from the start misses a car that shakes in place and ends where it
            // began; the largest move in one frame catches it.
            maxFrameMove = MathF.Max(maxFrameMove, Vector3.Distance(p, prev));
            prev = p;
        });
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.01f);
        Assert.True(maxFrameMove < 0.0005f, $"moved {maxFrameMove} in one frame");
        Assert.Equal(1f, car.Pitch);
        Assert.InRange(car.carSounds.IdleEngine.Volume, 0.95f, 1f);
        Assert.InRange(car.carSounds.HighEngine.Volume, 0f, 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Handbrake_and_full_steer_at_80_yaw_the_car_away_from_its_velocity_and_counter_steering_holds_the_slide(int index)
    {
        using var g = new DrivingGround();
        var car = g.Car(index);
        // A stick's proportional counter-steer: the direct rules (keys get their own assists, see FeelTests).
        car.analogInput = true;
        g.Run(1f);
        g.RunUntil(() => car.speed >= 80f, 20f, _ => car.accelFwd = 1f);
        float kicked = g.RunUntil(() => MathF.Abs(Slide.Angle(car)) > 30f, 2f, _ => { car.brake = true; car.accelFwd = 0.5f; car.steerAmount = 1f; });
        Assert.True(kicked < 2f, "the slide passed 30° within 2 s");

        // Counter-steer toward the velocity and keep the throttle on; count how long the slide stays past 15°.
        car.brake = false;
        float held = 0f;
        bool broken = false;
        g.Run(4f, _ =>
        {
            float a = Slide.Angle(car);
            car.accelFwd = 1f;
            // Steering grows with the slide angle and has its sign: 15° gives half lock, 30° or
            // more gives full lock.
            car.steerAmount = Math.Clamp(a / 30f, -1f, 1f);
            // Each frame is 1/60 s, so two seconds are 120 frames. Once the angle falls to 15° the
            // count ends for good, and a second slide cannot add to it.
            if (!broken && MathF.Abs(a) > 15f) held += 1f / 60f;
            else broken = true;
        });
        Assert.True(held >= 2f, $"held the slide {held} s");
    }

    [Fact]
    public void Reverse_drives_backwards_and_is_limited_at_60()
    {
        using var g = new DrivingGround();
        var car = g.Car(0, new Vector3(0, 1f, 800f));
        g.Run(1f);
        float maxSpeed = 0f;
        g.Run(25f, _ => { car.accelBack = -1f; maxSpeed = MathF.Max(maxSpeed, car.speed); });
        Assert.Equal(0, car.currentGear);
        // Speed is positive in reverse too, so the direction has to come from the velocity along
        // the car's forward axis.
        Assert.True(Vector3.Dot(car.myRigidbody.Velocity, car.Transform.Forward) < -10f);
        Assert.InRange(maxSpeed, 50f, 61f);
        Assert.All(car.carLights.reverseLights, l => Assert.Equal(20f, l.Intensity));
    }

    [Fact]
    public void A_crash_into_the_wall_lets_the_car_slide()
    {
        using var g = new DrivingGround();
        // The wall's near face lies half a unit before its centre. With a yaw of 90 the car looks
        // along +X, straight at it from 40 units away.
        var wallFace = TestGroundScene.WallCenter.X - 0.5f;
        var car = g.Car(0, new Vector3(wallFace - 40f, 1f, TestGroundScene.WallCenter.Z), yaw: 90f);
        g.Run(1f);
        float impact = 0f, maxSlip = 0f;
        g.Run(8f, _ =>
        {
            car.accelFwd = 1f;
            impact = MathF.Max(impact, car.speed);
            // A hit at 60 should give a slip of 60 / 15 = 4, which the range below accepts from 3
            // to 4.5.
            maxSlip = MathF.Max(maxSlip, car.slip);
        });
        Assert.True(car.Transform.Position.X < wallFace, "stopped at the wall");
        Assert.True(impact > 45f, $"hit at {impact}");
        // The step that lost more than 10 speed units set slip to the speed before it over 15.
        Assert.InRange(maxSlip, impact / 15f - 1f, impact / 15f + 0.5f);
    }

    [Fact]
    public void Boost_lasts_two_and_a_half_seconds_from_a_full_reserve_and_refills_in_five()
    {
        using var g = new DrivingGround();
        var car = g.Car(0);
        g.Run(1f);
        g.RunUntil(() => car.speed > 60f && car.currentGear >= 2, 20f, _ => car.accelFwd = 1f);
        Assert.Equal(100f, car.powerShift);
        float lasted = g.RunUntil(() => car.powerShift < 1f, 5f, _ => { car.accelFwd = 1f; car.shift = true; });
        // A reserve of 100 spent in 2.5 s is 40 a second, so falling from 100 to 1 takes about
        // 2.48 s.
        Assert.InRange(lasted, 2.4f, 2.6f);
        Assert.True(car.carSounds.nitro.IsPlaying);
        car.shift = false;
        // Waiting for equality relies on the reserve stopping at exactly 100. At 20 a second the
        // refill from just under 1 takes about 4.95 s.
        float refill = g.RunUntil(() => car.powerShift == 100f, 8f, _ => car.accelFwd = 1f);
        Assert.InRange(refill, 4.8f, 5.1f);
    }

    [Fact]
    public void Two_cars_touching_raise_each_others_contact_slip()
    {
        using var g = new DrivingGround();
        var a = g.Car(0, new Vector3(0f, 1f, 20f));
        // This car stands ahead of the first and gets no throttle, so its contact slip can rise
        // only from being run into.
        var b = g.Car(1, new Vector3(0f, 1f, 28f));
        g.Run(1f);
        Assert.Equal(0f, a.slip2);
        float maxA = 0f, maxB = 0f;
        g.Run(3f, _ =>
        {
            a.accelFwd = 1f;
            maxA = MathF.Max(maxA, a.slip2);
            maxB = MathF.Max(maxB, b.slip2);
        });
        Assert.True(maxA >= 4.9f && maxB >= 4.9f, $"slip2 {maxA} / {maxB}");
    }

    [Fact]
    public void A_wheel_in_the_air_shows_at_full_travel_and_pulls_the_car_down()
    {
        using var g = new DrivingGround();
        // High enough to stay in the air: half a second at about 25.8 m/s² is a fall of some 3.2 m
        // out of 30.
        var car = g.Car(0, new Vector3(0, 30f, 0));
        g.Run(0.5f);
        Assert.All(car.wheels, w =>
        {
            Assert.False(w.collider.IsGrounded);
            // With no ground under it, the drawn wheel hangs the full suspension distance below
            // its start height.
            Assert.Equal(w.startPos.Y - car.carWheels.setting.Distance, w.wheel.LocalPosition.Y, 4);
        });
        // Gravity plus 4 × 5000 N on a 1250 kg car.
        float expected = (9.81f + 4f * 5000f / 1250f) * 0.5f;
        // The expected speed is 25.81 × 0.5, about 12.9 m/s. Y is negative while falling, hence
        // the sign.
        Assert.InRange(-car.myRigidbody.Velocity.Y, expected * 0.9f, expected * 1.05f);
    }
}

public class CarImpactTests
{
    sealed class Impacts : Kayma.Platform.Engine.Script
    {
        public float Fastest;
        /// <summary>
        /// Keeps the largest value, so the landing at the start or a weaker touch after the crash
        /// does not replace the main hit.
        /// </summary>
        protected override void OnCollisionBegin(Kayma.Platform.Physics.Collision c) => Fastest = MathF.Max(Fastest, c.RelativeVelocity.Length());
    }

    [Fact]
    public void A_car_hitting_the_wall_reports_the_speed_it_hit_with()
    {
        using var g = new DrivingGround();
        var wallFace = TestGroundScene.WallCenter.X - 0.5f;
        var car = g.Car(0, new Vector3(wallFace - 40f, 1f, TestGroundScene.WallCenter.Z), yaw: 90f);
        var impacts = car.SceneObject.AddComponent<Impacts>();
        g.Run(1f);
        float fastest = 0f;
        g.Run(8f, _ =>
        {
            car.accelFwd = 1f;
            fastest = MathF.Max(fastest, car.myRigidbody.Velocity.Length());
        });
        Assert.True(car.Transform.Position.X < wallFace, "stopped at the wall");
        // A velocity taken after the wall had stopped the car would be near zero. For a hit at 15
        // m/s the report must exceed 10.5.
        Assert.True(impacts.Fastest > fastest * 0.7f, $"reported {impacts.Fastest} m/s for a hit at {fastest} m/s");
    }
}
