/*
 * Drives one car up to speed and then through six seconds of a scripted slide, printing its state
 * every tenth of a second for a person to read. It asserts nothing, so it fails only when
 * something throws.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
namespace Kayma.Game.Tests.Driving;
public class TuneProbe(Xunit.Abstractions.ITestOutputHelper o)
{
    static float SlideAngle(VehicleControl c)
    {
        var v = c.myRigidbody.Velocity with { Y = 0 };
        var f = c.Transform.Forward with { Y = 0 };
        if (v.Length() < 0.5f) return 0;
        float a = MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z);
        // The two headings can differ by more than half a turn: 170° minus -170° is 340°, which
        // wraps to -20°.
        a = MathUtil.DeltaAngle(0, a * MathUtil.Rad2Deg);
        return a;
    }
    [Fact]
    public void Probe()
    {
        using var g = new DrivingGround();
        var car = g.Car(0);
        g.Run(1f);
        float t0 = g.RunUntil(() => car.speed >= 80f, 30f, _ => car.accelFwd = 1f);
        o.WriteLine($"to 80 in {t0}s gear={car.currentGear}");
        for (int s = 0; s < 60; s++)
        {
            // One second of brake and full lock starts the slide; then the steering follows the
            // slide angle, full at 30°, and the brake stays on only below 30° and before 2.5 s.
            g.Run(0.1f, t => { car.accelFwd = s < 10 ? 0.5f : 1f; car.brake = s < 10 || (s < 25 && MathF.Abs(SlideAngle(car)) < 30); float a = SlideAngle(car); car.steerAmount = s < 10 ? 1f : Math.Clamp(a / 30f, -1f, 1f); });
            o.WriteLine($"t={(s+1)/10f:0.0} speed={car.speed:0.0} gear={car.currentGear} slide={SlideAngle(car):0} yaw={car.Transform.EulerAngles.Y:0} slip={car.slip:0.00} steer={car.steer:0.00} fs={Fs(car)} x={car.Transform.Position.X:0}");
        }
        foreach (var l in g.Log.Lines) o.WriteLine(l.ToString());
    }
    static string Fs(VehicleControl c) { c.wheels[2].collider.GetGroundHit(out var h); return $"{h.ForwardSlip:0.0}/{h.SidewaysSlip:0.00}"; }
}
