/*
 * Checks the cart on flat ground: resting on its springs, driving, braking and steering, and
 * repeating a scripted run exactly. Each test builds a scene, its ground and a TestCart, and lets
 * frames pass before reading the result. RunHashed folds a whole run into one number, so two runs
 * can be compared without storing their states.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Platform.Tests.Physics;

public class WheelAndDeterminismTests
{
    [Fact]
    public void A_cart_on_four_wheels_settles_on_its_springs_and_stays_still()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (car, wheels) = TestCart.Build(s);
        s.Frames(300);
        var before = car.Transform.Position;
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // Each spring carries a quarter of the weight: 1000·9.81/4 / 30000 ≈ 0.082 m.
            Assert.InRange(w.Compression, 0.07f, 0.095f);
            // A quarter of the weight is 1000·9.81/4 ≈ 2450 N, near the middle of this range.
            Assert.InRange(hit.Force, 2200f, 2700f);
            Assert.Equal("ground", hit.Collider.Name);
        }
        s.Frames(600);
        Assert.True(Vector3.Distance(before, car.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Motor_torque_spins_the_wheels_and_drives_the_cart_forward_and_brakes_stop_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (car, wheels) = TestCart.Build(s);
        var rb = car.GetComponent<RigidBody>()!;
        // The cart starts above its resting height, so it is given time to land before the wheels
        // are driven.
        s.Frames(60);
        foreach (var w in wheels) w.MotorTorque = 2000f;
        s.Frames(120);
        Assert.True(rb.Velocity.Z > 3f, $"forward speed {rb.Velocity.Z}");
        Assert.All(wheels, w => Assert.True(w.Rpm > 0f));
        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 20000f; }
        s.Frames(240);
        Assert.True(rb.Velocity.Length() < 0.1f);
        // The comparison is exact: a braked wheel must stop completely, not just turn very slowly.
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm));
    }

    [Fact]
    public void A_steered_cart_turns_toward_positive_x()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (car, wheels) = TestCart.Build(s);
        s.Frames(60);
        foreach (var w in wheels) w.MotorTorque = 1500f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        s.Frames(180);
        Assert.True(car.Transform.Position.X > 1f);
        // A turn the other way would read as a small negative angle or one near 360, and both fall
        // outside the range.
        Assert.InRange(car.Transform.EulerAngles.Y, 10f, 180f);
    }

    /// <summary>
    /// Position, rotation and velocity are added after every frame, so a difference in the middle
    /// of the run counts even if the end states agree. HashCode is seeded per process, so the
    /// result can be compared only within one test run, not stored as an expected value.
    /// </summary>
    static int RunHashed()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (car, wheels) = TestCart.Build(s);
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 5; i++) boxes.Add(s.Box(new Vector3(i * 0.3f - 0.6f, 3 + i * 1.1f, 6), mass: 50f).GetComponent<RigidBody>()!);
        var rb = car.GetComponent<RigidBody>()!;
        var hash = new HashCode();
        for (int frame = 0; frame < 600; frame++)
        {
            float t = frame / 60f;
            foreach (var w in wheels) w.MotorTorque = frame < 300 ? 1500f : 0f;
            // Steering follows the frame number, not a clock, so both runs get the same input.
            wheels[0].SteerAngle = wheels[1].SteerAngle = 15f * MathF.Sin(t);
            // An impulse of 3000 on 50 kg changes the speed by 60 m/s at once, which puts a
            // violent event into the compared run.
            if (frame == 200) boxes[2].AddForce(new Vector3(0, 0, -3000), ForceMode.Impulse);
            s.Frames(1);
            hash.Add(rb.Position); hash.Add(rb.Rotation); hash.Add(rb.Velocity);
            foreach (var b in boxes) hash.Add(b.Position);
        }
        return hash.ToHashCode();
    }

    [Fact]
    public void The_same_scripted_run_gives_the_same_state_twice()
    {
        Assert.Equal(RunHashed(), RunHashed());
    }
}
