using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

// Keys and buttons are all-or-nothing, so for them the controller does what a player's hands would: it turns the
// wheel at a rate and to a lock that fall with speed, eases the throttle in, counter-steers as the rear lets go,
// and (with the drift assist) holds the slide the keys ask for. A gamepad's stick keeps the direct rules.
public partial class VehicleControl
{
    /// <summary>The inputs come from an analogue stick or trigger (set by the gamepad while it is in use): no easing, no assists.</summary>
    public bool analogInput;
    /// <summary>The drift assist of the player's settings, read every frame.</summary>
    public bool driftAssist = true;

    /// <summary>Degrees from the heading to the velocity at the centre, the rear axle and the front axle; positive to the right.</summary>
    public float slideAngle, rearSlideAngle, frontSlideAngle;

    // The pedal as eased from the keys, before the reverse rule turns it round.
    float pedal;
    float lastSlide;
    // The slide the assist holds while no steering key is down: the one the keys last left.
    float heldSlide = SlideHold;

    const float ThrottleRise = 4f, ThrottleFall = 10f;
    const float SteerRateStill = 5f, SteerRateFast = 1.6f, SteerRateSpeed = 150f;
    const float CounterSteerFrom = 5f, CounterSteerFull = 12f;
    /// <summary>The front axle's share of the drive in a full slide, both axles driven.</summary>
    const float SlideFrontShare = 0.15f;
    /// <summary>How far past its lock a wheel may turn while counter-steering, as a share of the lock.</summary>
    const float DriftLockShare = 1.6f;
    /// <summary>How much of the lock the keys add to or take from the counter-steer in a slide.</summary>
    const float DriftKeyShare = 0.5f;
    const float AssistFrom = 12f, AssistSpeed = 15f;
    // The slide each key asks for; slow, the key into the turn asks for a donut's deep one.
    const float SlideInto = 45f, SlideDonut = 50f, SlideHold = 35f, SlideOut = 24f;
    const float DonutSpeed = 25f, DriftSpeed = 60f;
    const float AssistGain = 0.25f, AssistDamping = 0.1f;

    void TouchInputs()
    {
        float wanted = accelFwd != 0f ? accelFwd : accelBack;
        if (analogInput)
        {
            pedal = wanted;
            accel = wanted;
            steer = StepToward(steer, steerAmount, 0.07f);
            return;
        }
        bool rising = MathF.Abs(wanted) > MathF.Abs(pedal) && wanted * pedal >= 0f;
        pedal = StepToward(pedal, wanted, (rising ? ThrottleRise : ThrottleFall) * Dt);
        accel = pedal;
        // Back to the centre (or across it) faster than away from it, as hands let a wheel return.
        float rate = Lerp(SteerRateStill, SteerRateFast, speed / SteerRateSpeed);
        if (steerAmount == 0f || steerAmount * steer < 0f) rate *= 1.5f;
        steer = StepToward(steer, steerAmount, rate * Dt);
    }

    /// <summary>The slide at the centre and at both axles, from the body's velocity and its yaw.</summary>
    void MeasureSlide()
    {
        var rb = myRigidbody;
        var inv = Quaternion.Inverse(rb.Rotation);
        var v = Vector3.Transform(rb.Velocity, inv);
        var w = Vector3.Transform(rb.AngularVelocity, inv);
        lastSlide = MathF.Abs(slideAngle);
        if (v.Z < 0f || v.X * v.X + v.Z * v.Z < 1f)
        {
            slideAngle = rearSlideAngle = frontSlideAngle = 0f;
            return;
        }
        float front = wheels.Length > 0 ? wheels[0].startPos.Z : 1f;
        float rear = wheels.Length > 2 ? wheels[2].startPos.Z : -1f;
        slideAngle = MathF.Atan2(v.X, v.Z) * Rad2Deg;
        rearSlideAngle = MathF.Atan2(v.X + w.Y * rear, v.Z) * Rad2Deg;
        frontSlideAngle = MathF.Atan2(v.X + w.Y * front, v.Z) * Rad2Deg;
    }

    /// <summary>A front wheel's angle from the keys: the lock shrinks with speed; as the rear slides the wheel follows the front's path, the keys adding to it or taking from it.</summary>
    float KeyedSteerAngle(WheelComponent w)
    {
        float lockNow = brake ? w.maxSteer : w.maxSteer / Clamp(speed / carSetting.maxSteerAngle, 1f, carSetting.maxSteerAngle);
        float driven = steer * lockNow;
        float blend = InverseLerp(CounterSteerFrom, CounterSteerFull, MathF.Abs(rearSlideAngle));
        if (blend <= 0f) return driven;
        float limit = w.maxSteer * DriftLockShare;
        float counter = Clamp(frontSlideAngle, -limit, limit) + steer * w.maxSteer * DriftKeyShare;
        return Clamp(Lerp(driven, counter, blend), -limit, limit);
    }

    /// <summary>
    /// With both axles driven, a sliding car sends most of its drive to the rear, as a drift car's centre
    /// differential would: the front tyres keep the grip that pulls the nose round instead of spinning.
    /// </summary>
    float AxleShare(int wheel)
    {
        var cw = carWheels.wheels;
        if (!cw.frontWheelDrive || !cw.backWheelDrive || analogInput) return 1f;
        float front = Lerp(0.5f, SlideFrontShare, InverseLerp(CounterSteerFrom, CounterSteerFull, MathF.Abs(rearSlideAngle)));
        return 2f * (wheel < 2 ? front : 1f - front);
    }

    /// <summary>
    /// The drift assist: while the car slides under throttle, a yaw push toward the slide the keys ask for (into
    /// the turn a deep one, counter-steer a shallow one, no key the one they left), damped by how fast it changes.
    /// </summary>
    void DriftAssist()
    {
        float slide = MathF.Abs(slideAngle);
        float into = -MathF.Sign(slideAngle);
        float keys = steerAmount * into;
        if (keys != 0f || slide < AssistFrom) heldSlide = Clamp(slide, SlideOut, SlideInto);
        if (!driftAssist || analogInput || brake || accel <= 0f || speed < AssistSpeed) return;
        if (slide < AssistFrom || slide > 100f) return;
        float target = keys > 0f ? Lerp(SlideDonut, SlideInto, InverseLerp(DonutSpeed, DriftSpeed, speed)) : keys < 0f ? SlideOut : heldSlide;
        float change = (slide - lastSlide) / Dt;
        float push = into * (AssistGain * (target - slide) - AssistDamping * change);
        myRigidbody.AddTorque(Vector3.Transform(Vector3.UnitY, myRigidbody.Rotation) * push, ForceMode.Acceleration);
    }
}
