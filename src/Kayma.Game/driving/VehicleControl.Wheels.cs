/*
 * Carries out the per-wheel part of the physics step. For each wheel, WheelPass samples the engine
 * speed, sets the brakes, moves the car's shared slip value, turns slip into tyre stiffness, runs
 * the boost and places the visible wheel on the ground. The sum and count it returns feed the
 * engine speed, while the boost's choice of power in curTorque must be made before the drive
 * torque is worked out. Smoke creates a wheel's particle object on first need and then picks its
 * sound, colour and emission from the ground touched.
 */
using System.Numerics;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

// Step 12: per wheel, the engine sample, brakes and slip, tyre friction, boost, the model and the ground contact.
public partial class VehicleControl
{
    /// <summary>
    /// Falls in a straight line to silence at 50, the same distance as the source's MaxDistance: 25
    /// away gives half volume.
    /// </summary>
    static readonly Func<float, float> SmokeRolloff = d => Clamp01(1f - d / 50f);

    void WheelPass(out float rpmSum, out int driven)
    {
        rpmSum = 0f;
        driven = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            bool rear = i >= 2;

            if (w.drive)
            {
                // In neutral, or held on the handbrake in reverse or first, the engine follows the
                // throttle instead of the wheels.
                if (NeutralGear || (brake && (currentGear == 0 || currentGear == 1))) rpmSum += accel * carSetting.idleRPM;
                else rpmSum += c.Rpm;
                driven++;
            }

            if (brake || accel < 0f)
            {
                // The handbrake alone works on the rear wheels only; a front wheel then keeps its
                // previous brake torque and does not move slip.
                if (accel < 0f || (brake && rear))
                {
                    // Slip belongs to the whole car, yet each wheel taking this path moves it, so
                    // these rates apply several times a step. Handbrake with throttle heads for 5,
                    // which loosens the tyres into a slide.
                    if (brake && accel > 0f) slip = Lerp(slip, 5f, accel * 0.01f);
                    else if (speed > 1f) slip = Lerp(slip, 1f, 0.002f);
                    else slip = Lerp(slip, 1f, 0.02f);
                    wantedRPM = 0f;
                    c.BrakeTorque = carSetting.brakePower;
                    // Putting back the angle saved on the last unbraked step makes the braked
                    // wheel's model look locked.
                    w.rotation = w_rotate;
                }
            }
            else
            {
                // Lifting off the throttle brakes gently with 1000, so the car slows by itself.
                c.BrakeTorque = accel == 0f || NeutralGear ? 1000f : 0f;
                // Above 100 slip settles at 1 when driving straight and rises with steering;
                // slower driving settles at 1.5.
                if (speed > 100f) slip = Lerp(slip, 1f + MathF.Abs(steer), 0.02f);
                else if (speed > 0f) slip = Lerp(slip, 1.5f, 0.02f);
                else slip = Lerp(slip, 0.01f, 0.02f);
                w_rotate = w.rotation;
            }

            // slip starts at 0, and a front wheel under the handbrake alone does not move it: never divide by 0.
            float stiffness = carSetting.stiffness / MathF.Max(slip + slip2, 0.01f);
            c.ForwardFriction = c.ForwardFriction with { AsymptoteValue = 5000f, ExtremumSlip = 2f, AsymptoteSlip = 20f, Stiffness = stiffness };
            c.SidewaysFriction = c.SidewaysFriction with { Stiffness = stiffness, ExtremumSlip = 0.2f + MathF.Abs(steer) };

            // Called once per wheel, so with four wheels its rates count four times: a full charge
            // of 100 drains in 2.5 seconds and refills in 5. Moving the call out of the loop would
            // slow the boost to a quarter.
            Boost();

            w.rotation = Wrap(w.rotation + Dt * c.Rpm * 360f / 60f, 360f);
            w.rotation2 = Lerp(w.rotation2, c.SteerAngle, 0.1f);
            w.wheel.LocalRotation = Euler.ToQuaternion(new Vector3(w.rotation, w.rotation2, 0f));
            var p = w.wheel.LocalPosition;

            if (!c.GetGroundHit(out var hit))
            {
                if (Particle[i] is { } smoke && SmokeSystem(smoke) is { } ps) ps.Emitting = false;
                // A wheel in the air hangs at the full suspension travel, and each one adds a
                // downward push that brings the car back to the ground.
                p.Y = w.startPos.Y - carWheels.setting.Distance;
                myRigidbody.AddForce(new Vector3(0f, -5000f, 0f));
            }
            else
            {
                if (carParticles.brakeParticlePerfab is { } smokeTemplate) Smoke(i, w, hit, smokeTemplate);
                // Dividing by the scale turns the world distance into the car's local units,
                // matching the radius. A hub 0.5 above the contact with radius 0.3 is lowered by
                // 0.2, and never raised above its starting height.
                var up = Transform.TransformDirection(Vector3.UnitY) / Transform.LossyScale.X;
                float d = Vector3.Dot(w.wheel.Position - hit.Point, up);
                p.Y = Clamp(p.Y - (d - c.Radius), -10f, w.pos_y);
            }
            w.wheel.LocalPosition = p;
        }
    }

    void Boost()
    {
        var s = carParticles;
        if (shift && currentGear >= 2 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f)
        {
            // An empty charge disarms the boost, and it rearms only above 20, so holding the key
            // cannot make it flicker on and off.
            if (powerShift == 0f) shifmotor = false;
            powerShift = StepToward(powerShift, 0f, Dt * 10f);
            carSounds.nitro.Volume = Lerp(carSounds.nitro.Volume, 1f, Dt * 10f);
            if (!carSounds.nitro.IsPlaying) carSounds.nitro.Play();
            curTorque = powerShift > 0f ? carSetting.shiftPower : carSetting.carPower;
            float target = powerShift > 0f ? 50f : 0f;
            s.shiftParticle1.EmissionRate = Lerp(s.shiftParticle1.EmissionRate, target, Dt * 10f);
            s.shiftParticle2.EmissionRate = Lerp(s.shiftParticle2.EmissionRate, target, Dt * 10f);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            carSounds.nitro.Volume = StepToward(carSounds.nitro.Volume, 0f, Dt * 2f);
            if (carSounds.nitro.Volume == 0f) carSounds.nitro.Stop();
            powerShift = StepToward(powerShift, 100f, Dt * 5f);
            curTorque = carSetting.carPower;
            s.shiftParticle1.EmissionRate = Lerp(s.shiftParticle1.EmissionRate, 0f, Dt * 10f);
            s.shiftParticle2.EmissionRate = Lerp(s.shiftParticle2.EmissionRate, 0f, Dt * 10f);
        }
    }

    void Smoke(int i, WheelComponent w, WheelHit hit, string template)
    {
        var smoke = Particle[i];
        // The object is kept in Particle for later steps; if creation fails, the next grounded
        // step tries again.
        if (smoke is null)
        {
            smoke = Engine.Instantiate(template, w.wheel.Position, Quaternion.Identity);
            if (smoke is null) return;
            smoke.Name = "WheelParticle";
            smoke.Transform.SetParent(Transform, worldPositionStays: true);
            if (smoke.GetComponent<AudioSource>() is { } a)
            {
                a.MaxDistance = 50f;
                a.Spatial = true;
                a.DopplerLevel = 5f;
                a.RolloffCurve = SmokeRolloff;
            }
            Particle[i] = smoke;
        }
        var ps = SmokeSystem(smoke);
        var audio = smoke.GetComponent<AudioSource>();
        if (ps is null || audio is null) return;

        bool grounded = false;
        bool sliding = brake || MathF.Abs(hit.SidewaysSlip) > 0.5f;
        var groundTag = hit.Collider.Tag;
        // There is no break, so a later entry with the same tag wins; with no match, grounded
        // stays false and only braking or sliding makes smoke.
        foreach (var g in carSetting.hitGround)
        {
            if (g.tag != groundTag) continue;
            grounded = g.grounded;
            // A skid replaces the clip at once, while the rolling sound waits until the source is
            // silent.
            if (sliding && speed > 1f) audio.Clip = g.brakeSound;
            else if (!audio.IsPlaying) audio.Clip = g.groundSound;
            ps.StartColor = g.brakeColor;
        }

        if (grounded && speed > 5f && !brake)
        {
            ps.Emitting = true;
            audio.Volume = 0.5f;
            if (!audio.IsPlaying) audio.Play();
        }
        else if ((brake || MathF.Abs(hit.SidewaysSlip) > 0.6f) && speed > 1f)
        {
            // Under the handbrake or in a sideways slide only the rear wheels start smoking; the
            // fronts join when accel is negative and otherwise keep their current state.
            if (accel < 0f || i >= 2)
            {
                if (!audio.IsPlaying) audio.Play();
                ps.Emitting = true;
                audio.Volume = 10f;
            }
        }
        else
        {
            ps.Emitting = false;
            audio.Volume = Lerp(audio.Volume, 0f, Dt * 10f);
        }
    }

    static ParticleSystem? SmokeSystem(SceneObject smoke) => smoke.GetComponent<ParticleSystem>();
}
