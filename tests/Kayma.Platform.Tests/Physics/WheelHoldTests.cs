using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Platform.Tests.Physics;

/// <summary>A braked wheel at rest pins its contact, within its grip.</summary>
public class WheelHoldTests
{
    // A cart facing down a 12° slope; (which wheels hold, grip at the curve's peak, stays?).
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, 1.0f, true)]
    [InlineData(new[] { 2, 3 }, 1.0f, true)]      // the rear axle alone carries the whole cart
    [InlineData(new int[0], 1.0f, false)]          // nothing holds: it rolls away
    [InlineData(new[] { 0, 1, 2, 3 }, 0.15f, false)] // tan 12° = 0.21 is more than the tyres can bear
    public void A_held_cart_stays_on_a_slope_its_grip_can_bear(int[] held, float grip, bool stays)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Transform.EulerAngles = new Vector3(12f, 0f, 0f);
        var (car, wheels) = TestCart.Build(s);
        car.Transform.SetPositionAndRotation(new Vector3(0, 1.1f, 0), Euler.ToQuaternion(new Vector3(12f, 0f, 0f)));
        var rb = car.GetComponent<RigidBody>()!;
        foreach (var w in wheels)
            w.ForwardFriction = WheelFrictionCurve.DefaultForward with { ExtremumValue = grip * WheelFrictionCurve.ValuePerUnitFriction };
        foreach (int h in held) { wheels[h].Hold = true; wheels[h].BrakeTorque = 1000f; }
        s.Frames(180);
        var start = rb.Position;
        s.Frames(300);
        float moved = Vector3.Distance(start, rb.Position);
        if (stays) Assert.True(moved < 0.01f, $"crept {moved * 100f:0.00} cm");
        else Assert.True(moved > 0.5f, $"moved only {moved:0.00} m");
    }
}
