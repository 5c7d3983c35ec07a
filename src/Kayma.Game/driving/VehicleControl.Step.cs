/*
 * Runs the car's fixed physics step, in an order that matters. Speed, slip and the slide angles
 * are measured first, then the inputs are read, because the gearbox, reverse rule and lights
 * depend on the fresh pedal and brake values. WheelPass then sets brakes and tyre friction and
 * reports the driven wheels' revolutions, from which the engine speed and drive torque follow.
 * DriveAndSteer comes after it because it can overrule the brake torque set there, and the two yaw
 * pushes and the engine sounds end the step.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Render;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

// The physics step: speed and slip, inputs, gearbox, lights, then the wheel pass, drive torque and sounds.
public partial class VehicleControl
{
    protected override void FixedUpdate()
    {
        stepClock += Dt;
        // 1-3. speed, crash slip, contact slip, centre of mass
        speed = myRigidbody.Velocity.Length() * 2.7f;
        // Losing more than 10 in one step counts as a crash and raises slip from the speed before
        // it: 90 down to 75 gives 90 / 15 = 6, so the tyres keep a sixth of their set stiffness.
        if (speed < lastSpeed - 10f && slip < 10f) slip = lastSpeed / 15f;
        lastSpeed = speed;
        // Contact slip wears off at 0.1 a step, so a full 10 from a collision lasts 100 steps.
        if (slip2 != 0f) slip2 = StepToward(slip2, 0f, 0.1f);
        myRigidbody.CenterOfMass = carSetting.shiftCentre;
        MeasureSlide();

        ReadInputs();
        var cw = carWheels.wheels;
        // Without a driven axle the pedal is dropped here, before the gearbox and lights read it.
        if (!cw.frontWheelDrive && !cw.backWheelDrive) accel = 0f;

        if (carSetting.carSteer is { } wheelModel)
            wheelModel.LocalEulerAngles = new Vector3(steerCurAngle.X, steerCurAngle.Y, steerCurAngle.Z + steer * -120f);

        AutomaticGearbox();

        // 8. reverse: below the reverse speed the pedals swap
        if (speed < 1f) Backward = true;
        // Once set below speed 1, Backward holds for as long as the box stays in gear 0. The back
        // pedal then becomes positive drive and the forward pedal brakes; the minus sign in the
        // limit expects a negative reverse ratio, so -2 would allow up to 20.
        if (currentGear == 0 && Backward)
        {
            if (speed < carSetting.gears[0] * -10f) accel = -accel;
        }
        else Backward = false;

        // 9-10. lights
        FadeLights(carLights.brakeLights, brake || accel < 0f || speed < 1f);
        FadeLights(carLights.reverseLights, speed > 2f && currentGear == 0);

        // Closes a tenth of the gap to 5500 times the pedal: from rest at full throttle 550, then
        // 1045. DriveAndSteer cuts the torque of a wheel turning faster than this, and WheelPass
        // zeroes it under braking.
        wantedRPM = accel * 5500f * 0.1f + wantedRPM * 0.9f;

        WheelPass(out float rpmSum, out int driven);

        // 13. engine speed and drive torque
        if (driven > 1) rpmSum /= driven;
        // Only a twentieth of the wheels' speed enters each step, so gear changes do not make the
        // engine speed jump. Above 5500 it drops to 5200, which makes it bounce at the limit.
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(rpmSum * carSetting.gears[currentGear]);
        if (motorRPM > 5500f) motorRPM = 5200f;
        // With a table step of 250, 2000 rpm reads entry 8, the top of the curve, and 5200 reads
        // entry 20, a tenth of it. The clamp keeps higher speeds on the last entry.
        int k = Clamp((int)(motorRPM / efficiencyTableStep), 0, efficiencyTable.Length - 1);
        float driveTorque = DriveTorque(efficiencyTable[k], driven);

        DriveAndSteer(driveTorque);
        DriftAssist();
        PullAwayFromScenery();

        // While this flag is false the engine loops' volumes and pitches stay untouched, and
        // shiftTime does not count down.
        if (doğmaesnasındaseslerikapat) EngineSounds();
    }

    void ReadInputs()
    {
        if (!activeControl)
        {
            steer = 0f;
            accel = 0f;
            pedal = 0f;
            brake = false;
            shift = false;
            return;
        }
        if (controlMode == ControlMode.touch) TouchInputs();
        else if (controlMode == ControlMode.simple)
        {
            accel = 0f;
            brake = false;
            shift = false;
            var cw = carWheels.wheels;
            if (cw.frontWheelDrive || cw.backWheelDrive)
            {
                steer = StepToward(steer, Input.Axis("Horizontal"), 0.2f);
                accel = Input.Axis("Vertical");
                brake = Input.IsButtonHeld("Jump");
                shift = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift);
            }
        }
    }

    void AutomaticGearbox()
    {
        if (!carSetting.automaticGear) return;
        // Changing between first and reverse waits until speed is below 5; above that the opposite
        // pedal only brakes. This runs before the pedal swap, so in reverse a negative accel still
        // means the back pedal.
        if (currentGear == 1 && accel < 0f)
        {
            if (speed < 5f) ShiftDown();
        }
        else if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f) ShiftUp();
        }
        else if (RoadRPM(currentGear) > carSetting.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (currentGear >= 2 && RoadRPM(currentGear) < carSetting.shiftDownRPM) DropToRoadGear();
    }

    static void FadeLights(Light[] lights, bool on)
    {
        foreach (var light in lights)
        {
            // Half a unit a step takes 40 steps from dark to 20, and the light is switched off
            // only once it has faded to zero.
            light.Intensity = StepToward(light.Intensity, on ? 20f : 0f, 0.5f);
            light.Enabled = light.Intensity != 0f;
        }
    }

    void DriveAndSteer(float driveTorque)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
            {
                // A wheel spinning past the wanted speed gets no torque until it slows, which
                // limits wheelspin.
                if (MathF.Abs(c.Rpm) > MathF.Abs(wantedRPM)) c.MotorTorque = 0f;
                else if (brake || accel == 0f || NeutralGear) c.MotorTorque = 0f;
                else if ((speed < carSetting.LimitForwardSpeed && currentGear > 0) || (speed < carSetting.LimitBackwardSpeed && currentGear == 0))
                    c.MotorTorque = c.MotorTorque * 0.9f + driveTorque * AxleShare(i) * 0.1f;
                else
                {
                    // Past the limit for the direction of travel the wheel is braked as well; the
                    // next WheelPass sets the brake torque afresh.
                    c.MotorTorque = 0f;
                    c.BrakeTorque = 2000f;
                }
            }
            // A braked wheel that has all but stopped is pinned to the ground until the throttle is pressed.
            c.Hold = c.BrakeTorque > 0f && accel <= 0f;
            if (!analogInput && controlMode == ControlMode.touch) c.SteerAngle = KeyedSteerAngle(w);
            else if (brake || slip2 > 2f) c.SteerAngle = Lerp(c.SteerAngle, steer * w.maxSteer, 0.02f);
            else c.SteerAngle = steer * w.maxSteer / Clamp(speed / carSetting.maxSteerAngle, 1f, carSetting.maxSteerAngle);
        }
    }

    void EngineSounds()
    {
        // Gives 1.2 at idle and 2.2 at the upshift speed. The clamp returns exactly 1 for low
        // engine speeds, which is why the equality test below works.
        Pitch = Clamp((motorRPM - carSetting.idleRPM) / (carSetting.shiftUpRPM - carSetting.idleRPM) + 1.2f, 1f, 10f);
        shiftTime = StepToward(shiftTime, 0f, 0.1f);
        var snd = carSounds;
        if (Pitch == 1f)
        {
            snd.IdleEngine.Volume = Lerp(snd.IdleEngine.Volume, 1f, 0.1f);
            snd.LowEngine.Volume = Lerp(snd.LowEngine.Volume, 0.5f, 0.1f);
            snd.HighEngine.Volume = Lerp(snd.HighEngine.Volume, 0f, 0.1f);
            return;
        }
        snd.IdleEngine.Volume = Lerp(snd.IdleEngine.Volume, 1.8f - Pitch, 0.1f);
        // The high loop takes over when the pitch rises or the throttle is down, but not during a
        // gear change: a shiftTime of 1.5 lasts 15 steps.
        if ((Pitch > PitchDelay || accel > 0f) && shiftTime == 0f)
        {
            snd.LowEngine.Volume = Lerp(snd.LowEngine.Volume, 0f, 0.2f);
            snd.HighEngine.Volume = Lerp(snd.HighEngine.Volume, 1f, 0.1f);
        }
        else
        {
            snd.LowEngine.Volume = Lerp(snd.LowEngine.Volume, 0.5f, 0.1f);
            snd.HighEngine.Volume = Lerp(snd.HighEngine.Volume, 0f, 0.2f);
        }
        snd.HighEngine.Pitch = Pitch;
        snd.LowEngine.Pitch = Pitch;
        PitchDelay = Pitch;
    }
}
