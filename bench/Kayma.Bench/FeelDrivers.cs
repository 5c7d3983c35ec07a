using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Bench;

/// <summary>
/// Scripted keyboard drivers: each frame they hold or release keys as a player's fingers would (steer -1, 0 or 1,
/// throttle and brake 0 or 1, the handbrake on or off), and measure how the car answers. Speeds are the
/// dashboard's (the controller's <c>speed</c>). The feel bench and the driving tests share them.
/// </summary>
public static class FeelDrivers
{
    /// <summary>The keys held for one frame, written where the on-screen buttons write them.</summary>
    public static void Keys(VehicleControl car, int steer = 0, bool gas = false, bool back = false, bool hand = false)
    {
        car.steerAmount = steer;
        car.accelFwd = gas ? 1f : 0f;
        car.accelBack = back ? -1f : 0f;
        car.brake = hand;
    }

    /// <summary>Degrees from the car's heading to its velocity on the ground plane; 0 when nearly still.</summary>
    public static float SlipAngle(VehicleControl c)
    {
        var v = c.myRigidbody.Velocity with { Y = 0 };
        var f = c.Transform.Forward with { Y = 0 };
        if (v.Length() < 0.5f) return 0f;
        float a = (MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z)) * MathUtil.Rad2Deg;
        return MathUtil.DeltaAngle(0f, a);
    }

    /// <summary>Puts the car at rest at a spot facing a heading.</summary>
    public static void Place(VehicleControl car, Vector3 at, float yaw)
    {
        car.Transform.SetPositionAndRotation(at, Euler.ToQuaternion(new Vector3(0f, yaw, 0f)));
        car.myRigidbody.Velocity = Vector3.Zero;
        car.myRigidbody.AngularVelocity = Vector3.Zero;
        Keys(car);
    }

    public readonly record struct DriftResult(float EntrySpeed, float HoldSeconds, float MaxSlip, float MeanSlip);

    /// <summary>
    /// Throttle to the entry speed, a flick of the handbrake with the steering key held, then the throttle held and
    /// the steering keys worked to keep the slide: counter-steer when the slide grows past 50°, steer into the turn
    /// when it falls under 35°, neither between. Counts the longest stretch within 25°..60° over 10 s.
    /// </summary>
    public static DriftResult HandbrakeDrift(VehicleControl car, Action frame, float entrySpeed = 75f, int turn = 1)
    {
        for (int i = 0; i < 60 * 20 && car.speed < entrySpeed; i++) { Keys(car, gas: true); frame(); }
        float entry = car.speed;
        float longest = 0f, run = 0f, max = 0f, sum = 0f;
        int counted = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            float a = SlipAngle(car) * -turn; // positive while the nose points into the turn
            bool kick = i < 30 && a < 20f;
            int steer = kick || a < 35f ? turn : a > 50f ? -turn : 0;
            Keys(car, steer, gas: true, hand: kick);
            frame();
            a = SlipAngle(car) * -turn;
            max = MathF.Max(max, a);
            if (a >= 25f && a <= 60f) { run += 1f / 60f; sum += a; counted++; }
            else run = 0f;
            longest = MathF.Max(longest, run);
        }
        Keys(car);
        return new DriftResult(entry, longest, max, counted > 0 ? sum / counted : 0f);
    }

    public readonly record struct DonutResult(float MinSpeed, float MeanSpeed, float MeanYawRate, float YawSpread);

    /// <summary>Full throttle and full lock from rest: over seconds 5..15, the speed and the spread of the yaw rate (degrees a second) about its mean.</summary>
    public static DonutResult Donut(VehicleControl car, Action frame, int turn = 1)
    {
        var rates = new List<float>();
        float min = float.MaxValue, sum = 0f;
        for (int i = 0; i < 60 * 15; i++)
        {
            Keys(car, turn, gas: true);
            frame();
            if (i < 60 * 5) continue;
            min = MathF.Min(min, car.speed);
            sum += car.speed;
            rates.Add(car.myRigidbody.AngularVelocity.Y * MathUtil.Rad2Deg);
        }
        Keys(car);
        float mean = rates.Average();
        float spread = rates.Max(r => MathF.Abs(r - mean)) / MathF.Max(MathF.Abs(mean), 1e-3f);
        return new DonutResult(min, sum / rates.Count, mean, spread);
    }

    /// <summary>Seconds of full throttle from rest to the dashboard's 100; infinity if not within a limit.</summary>
    public static float ZeroTo100(VehicleControl car, Action frame, float limit = 40f)
    {
        for (int i = 0; i < limit * 60f; i++)
        {
            if (car.speed >= 100f) { Keys(car); return i / 60f; }
            Keys(car, gas: true);
            frame();
        }
        Keys(car);
        return float.PositiveInfinity;
    }

    /// <summary>
    /// A plain slab tilted nose-down by a number of degrees about X (and rolled about Z), centred at a spot; a car
    /// with its rotation faces downhill.
    /// </summary>
    public static SceneObject Slope(Kayma.Platform.Engine.Engine engine, Vector3 centre, float degrees, float roll = 0f)
    {
        var o = new SceneObject(engine, "eğim " + degrees) { Tag = CarTemplates.StreetTag };
        o.Transform.SetPositionAndRotation(centre, Euler.ToQuaternion(new Vector3(degrees, 0f, roll)));
        o.AddComponent(new BoxCollider { Size = new Vector3(30f, 1f, 60f) });
        return o;
    }

    /// <summary>
    /// The car set down facing downhill on the slab, the handbrake held; after 3 s to settle, how far it moves in 5 s (metres).
    /// </summary>
    public static float Creep(VehicleControl car, SceneObject slope, Action frame)
    {
        var rot = slope.Transform.Rotation;
        var at = slope.Transform.Position + Vector3.Transform(new Vector3(0f, 1.45f, 0f), rot);
        car.Transform.SetPositionAndRotation(at, rot);
        car.myRigidbody.Velocity = Vector3.Zero;
        car.myRigidbody.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < 180; i++) { Keys(car, hand: true); frame(); }
        var start = car.myRigidbody.Position;
        for (int i = 0; i < 300; i++) { Keys(car, hand: true); frame(); }
        Keys(car);
        return Vector3.Distance(start, car.myRigidbody.Position);
    }
}
