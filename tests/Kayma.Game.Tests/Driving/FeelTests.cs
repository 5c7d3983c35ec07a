/*
 * Measures how the cars respond to the keys, using the shared drivers from FeelDrivers, which take
 * the car and a callback that advances one frame. FeelTests puts cars on a tilted slab above the
 * bare test ground and measures how far they creep or climb. HarbourFeelTests loads the harbour
 * map through a MapRig and measures drifts, donuts and acceleration there. Each case builds its
 * own world, so nothing carries over between rows.
 */
using System.Numerics;
using Kayma.Bench;
using static Kayma.Bench.FeelDrivers;

namespace Kayma.Game.Tests.Driving;

/// <summary>How the cars answer a player's keys: held on a slope, a held slide, a donut, power that shows.</summary>
public class FeelTests
{
    static readonly Vector3 SlopeSpot = new(600f, 40f, 0f);

    // (car, pitch, roll, holds): the tyres grip up to about 50° with the handbrake on (peak friction 1.2 at rest).
    [Theory]
    [InlineData(0, 0f, 0f, true)]
    [InlineData(0, 5f, 0f, true)]
    [InlineData(0, 10f, 0f, true)]
    [InlineData(0, 15f, 0f, true)]
    [InlineData(1, 15f, 0f, true)]
    [InlineData(2, 15f, 0f, true)]
    [InlineData(1, 10f, 15f, true)]   // the mountain's hillside
    [InlineData(0, 58f, 0f, false)]
    public void The_handbrake_holds_a_car_on_a_slope_its_tyres_can_bear_and_not_on_a_steeper_one(int car, float degrees, float roll, bool holds)
    {
        // Friction of 1.2 holds up to atan(1.2), about 50.2°. The 58° row needs about 1.6 and must
        // slide, while 10° of pitch with 15° of roll makes a tilt of only about 18° and must hold.
        using var g = new DrivingGround();
        var slab = Slope(g.Engine, SlopeSpot, degrees, roll);
        var c = g.Car(car, SlopeSpot + Vector3.UnitY * 3f);
        float moved = Creep(c, slab, () => g.Engine.RunFrame());
        // The limits lie far apart, 1 cm against 1 m, so a slow creep of a few centimetres fails a
        // holding row and cannot pass for a slide either.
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
        // Taken after Creep, so settling onto the slab does not count towards the climb.
        var start = c.myRigidbody.Position;
        g.Run(2f, _ => Keys(c, gas: true));
        // The projection on the car's forward axis is signed: rolling back down gives a negative
        // number and fails, where a plain distance would pass.
        Assert.True(Vector3.Dot(c.myRigidbody.Position - start, c.Transform.Forward) > 3f, "drove up the slope");
    }
}

/// <summary>The keyboard feel on the harbour's open tarmac, with the map's own chase camera and HUD running.</summary>
public class HarbourFeelTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. The car is read only after half a
    /// second of play.
    /// </summary>
    static (Maps.MapRig rig, Kayma.Game.Driving.VehicleControl car) Harbour(int index)
    {
        var rig = new Maps.MapRig("oyunsahnesi1", car: index);
        rig.Seconds(0.5f);
        return (rig, rig.Car!);
    }

    // (car, entry speed, turn, run-up spot, heading)
    [Theory]
    [InlineData(0, 60f, 1, -245f, -110f, 0f)]
    [InlineData(1, 75f, 1, -245f, -110f, 0f)]
    [InlineData(1, 90f, -1, -250f, -22f, 90f)]
    [InlineData(2, 75f, 1, -245f, -110f, 0f)]
    [InlineData(0, 90f, -1, -250f, -22f, 90f)]
    [InlineData(2, 90f, -1, -250f, -22f, 90f)]
    public void Keys_hold_a_slide_of_25_to_60_degrees_for_four_seconds_after_a_handbrake_entry(int index, float entry, int turn, float x, float z, float yaw)
    {
        var (rig, car) = Harbour(index);
        using var _ = rig;
        Place(car, new Vector3(x, 1f, z), yaw);
        var d = HandbrakeDrift(car, () => rig.Game.Frames(1), entry, turn);
        // Checks that the handbrake came in at the intended speed, at most 5 above it; a 60 entry
        // must lie between 60 and 65.
        Assert.InRange(d.EntrySpeed, entry, entry + 5f);
        Assert.True(d.HoldSeconds >= 4f, $"held {d.HoldSeconds:0.00} s, mean {d.MeanSlip:0}°, peak {d.MaxSlip:0}°");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(0, -1)]
    public void Full_throttle_and_full_lock_from_rest_make_a_steady_donut(int index, int turn)
    {
        var (rig, car) = Harbour(index);
        using var _ = rig;
        Place(car, new Vector3(-170f, 1f, -55f), 0f);
        var d = Donut(car, () => rig.Game.Frames(1), turn);
        Assert.True(d.MinSpeed > 15f, $"slowest {d.MinSpeed:0.0}");
        Assert.True(d.YawSpread <= 0.2f, $"rotation {d.MeanYawRate:0} °/s ± {d.YawSpread * 100f:0} %");
    }

    [Fact]
    public void More_power_is_quicker_to_100_at_every_step_and_the_cars_differ_as_tuned()
    {
        // Null keeps the car's tuned power. Each call builds a fresh harbour, so one run's speed
        // or gear cannot affect the next.
        float Time(int index, float? power)
        {
            var (rig, car) = Harbour(index);
            using var _ = rig;
            if (power is { } p) car.carSetting.carPower = p;
            Place(car, new Vector3(-250f, 1f, 20f), 90f);
            rig.Seconds(0.5f);
            return ZeroTo100(car, () => rig.Game.Frames(1));
        }
        float[] times = [.. new[] { 60f, 120f, 180f, 240f }.Select(p => Time(0, p))];
        for (int i = 1; i < times.Length; i++) Assert.True(times[i] < times[i - 1], string.Join(", ", times));
        // Doubling the power must save at least a quarter of the time: if 120 HP takes 8 s, 240 HP
        // may take at most 6 s.
        Assert.True(times[3] <= times[1] * 0.75f, $"240 HP {times[3]:0.00} s against 120 HP {times[1]:0.00} s");
        // Power to weight: rally 135 HP / 1100 kg, police 125 / 1250, old car 100 / 1350.
        float police = Time(0, null), old = Time(1, null), rally = Time(2, null);
        // The ratios are about 0.123, 0.100 and 0.074 HP per kg, which gives the order rally,
        // police, old car.
        Assert.True(rally < police && police < old, $"rally {rally:0.00}, police {police:0.00}, old {old:0.00}");
    }
}
