/*
 * Turns a car's controls into a StepInput and back, and reduces the car's physical state to one
 * 64-bit number. Inputs and the public Apply mirror each other over the same flags, so a flag
 * added to one has to be added to the other. Tuning and gearbox state travel separately: Tune and
 * Gear capture them, and a step restores them only when it carries them. Hash only reads the car,
 * so two runs can be compared by their numbers.
 */
using Kayma.Game.Driving;
using Kayma.Platform.Physics;

namespace Kayma.Game.Replay;

/// <summary>Reads a step's inputs off the car and puts them back on it; hashes what the physics made of them.</summary>
public static class CarState
{
    public static StepInput Inputs(VehicleControl car)
    {
        var f = StepFlags.None;
        if (car.brake) f |= StepFlags.Brake;
        if (car.shift) f |= StepFlags.Shift;
        if (car.analogInput) f |= StepFlags.Analog;
        if (car.driftAssist) f |= StepFlags.Assist;
        if (car.SceneObject.ActiveSelf) f |= StepFlags.CarShown;
        if (car.doğmaesnasındaseslerikapat) f |= StepFlags.EngineLive;
        if (car.activeControl) f |= StepFlags.Control;
        // Tune and Gear stay unset here; a caller that wants them in the step has to add them.
        return new StepInput { AccelForward = car.accelFwd, AccelBack = car.accelBack, Steer = car.steerAmount, Flags = f };
    }

    public static void Apply(in StepInput s, VehicleControl car)
    {
        car.accelFwd = s.AccelForward;
        car.accelBack = s.AccelBack;
        car.steerAmount = s.Steer;
        car.brake = s.Has(StepFlags.Brake);
        car.shift = s.Has(StepFlags.Shift);
        car.analogInput = s.Has(StepFlags.Analog);
        car.driftAssist = s.Has(StepFlags.Assist);
        car.doğmaesnasındaseslerikapat = s.Has(StepFlags.EngineLive);
        car.activeControl = s.Has(StepFlags.Control);
        // A step without tuning or gear leaves the car's present values alone, so they hold until
        // a later step brings new ones.
        if (s.Tune is CarTune t) Apply(t, car);
        if (s.Gear is GearState g) Apply(g, car);
        bool shown = s.Has(StepFlags.CarShown);
        if (car.SceneObject.ActiveSelf != shown) car.SceneObject.SetActive(shown);
    }

    public static CarTune Tune(VehicleControl car) =>
        new(car.carSetting.carPower, car.carSetting.maxSteerAngle, (byte)car.DriveTrain, car.carSetting.automaticGear);

    public static void Apply(CarTune t, VehicleControl car)
    {
        car.carSetting.carPower = t.Power;
        car.carSetting.maxSteerAngle = t.SteerLock;
        car.SetDriveTrain(t.DriveTrain);
        car.SetAutomaticGear(t.Automatic);
    }

    public static GearState Gear(VehicleControl car) => new(car.currentGear, car.NeutralGear, car.shiftDelay, car.shiftTime);

    static void Apply(GearState g, VehicleControl car)
    {
        car.currentGear = g.Gear;
        car.NeutralGear = g.Neutral;
        car.shiftDelay = g.ShiftDelay;
        car.shiftTime = g.ShiftTime;
    }

    /// <summary>FNV-1a over the bits of the body's pose and motion, the wheels' spin and the engine: any difference shows.</summary>
    public static ulong Hash(VehicleControl car)
    {
        // The order of the Mix calls is part of the result: moving, adding or dropping one changes
        // the hash of the same car state, and hashes stored earlier no longer match.
        ulong h = 14695981039346656037UL;
        var rb = car.myRigidbody;
        var p = rb.Position;
        var q = rb.Rotation;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
        Mix(ref h, q.X); Mix(ref h, q.Y); Mix(ref h, q.Z); Mix(ref h, q.W);
        Mix(ref h, v.X); Mix(ref h, v.Y); Mix(ref h, v.Z);
        Mix(ref h, w.X); Mix(ref h, w.Y); Mix(ref h, w.Z);
        foreach (var wheel in car.wheels)
        {
            WheelCollider c = wheel.collider;
            Mix(ref h, c.Rpm);
            Mix(ref h, c.SteerAngle);
        }
        Mix(ref h, car.motorRPM);
        Mix(ref h, car.currentGear);
        return h;
    }

    /// <summary>
    /// Takes the float's raw bits, with no rounding: even 0f and -0f, which compare equal, hash
    /// differently.
    /// </summary>
    static void Mix(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToInt32Bits(f));

    static void Mix(ref ulong h, int bits)
    {
        // Lowest byte first: 0x01020304 goes in as 04, 03, 02, 01. The product is meant to wrap at
        // 64 bits.
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(bits >> (8 * i));
            h *= 1099511628211UL;
        }
    }
}
