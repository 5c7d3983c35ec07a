/*
 * Turns input into photo settings and then into a camera pose. Update reads the keys, mouse and
 * pad into fields such as fov and roll and into the photo effects; while the mode is off it only
 * wakes parked scripts and watches for P. LateUpdate then places the camera in a fixed order:
 * orbit, limits, lens, focus and last the roll. Both use unscaled time, because Enter sets the
 * time scale to zero.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Photo;

// Photo mode's keys, mouse and pad, and the camera they move, kept near the car and out of the scenery.
public sealed partial class PhotoMode
{
    /// <summary>
    /// Rates are per second, the exposure step is per press: half a second of Z takes a field of
    /// view of 60 to 40.
    /// </summary>
    const float FovRate = 40f, RollRate = 45f, ExposureStep = 0.1f, OrbitRate = 90f;
    /// <summary>How far the lens stays off a wall it would otherwise enter.</summary>
    const float LensRadius = 0.3f;

    protected override void Update()
    {
        if (!On)
        {
            // Scripts parked by Leave on frame 100 wake from frame 101 on. This comes before the P
            // check, so an Enter in the same Update finds them enabled and can hold them again.
            if (later.Count > 0 && Time.FrameCount > leftOnFrame)
            {
                foreach (var s in later) if (s.IsAlive) s.Enabled = true;
                later.Clear();
            }
            // P takes a photo of a drive or a replay, not of a panel.
            if (Input.WasPressed(Key.P) && cam.ayarlarmenüsü is not { ActiveSelf: true }) Enter(pause: PausedByMenu());
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        if (Input.WasPressed(Key.Escape) || Input.WasPressed(Key.P) || Input.WasPressed(Key.GamepadB)) { Leave(); return; }
        if (Input.WasPressed(Key.Tab) || Input.WasPressed(Key.GamepadY)) SetOrbiting(!Orbiting);
        if (Input.IsHeld(Key.Z)) fov -= FovRate * dt;
        if (Input.IsHeld(Key.X)) fov += FovRate * dt;
        fov += (Input.PadAxisValue(PadAxis.RightTrigger) - Input.PadAxisValue(PadAxis.LeftTrigger)) * FovRate * dt;
        // While orbiting, the wheel changes the distance instead, in Orbit.
        if (!Orbiting) fov -= Input.MouseWheel * 2f;
        fov = Math.Clamp(fov, MinFov, MaxFov);
        if (Input.IsHeld(Key.Comma) || Input.IsHeld(Key.GamepadDpadLeft)) roll -= RollRate * dt;
        if (Input.IsHeld(Key.Period) || Input.IsHeld(Key.GamepadDpadRight)) roll += RollRate * dt;
        roll = Math.Clamp(roll, -MaxRoll, MaxRoll);
        var fx = Effects;
        if (Input.WasPressedOrRepeated(Key.PageUp) || Input.WasPressedOrRepeated(Key.GamepadDpadUp)) fx.Exposure += ExposureStep;
        if (Input.WasPressedOrRepeated(Key.PageDown) || Input.WasPressedOrRepeated(Key.GamepadDpadDown)) fx.Exposure -= ExposureStep;
        // Rounding to one decimal keeps repeated 0.1 steps from drifting, so ten presses up from 0
        // give exactly 1.
        fx.Exposure = Math.Clamp(MathF.Round(fx.Exposure, 1), -MaxExposure, MaxExposure);
        // Cycles 0, 1, 2, 0; another filter needs this 3 raised and a name in
        // GameTexts.PhotoFilters.
        if (Input.WasPressed(Key.F) || Input.WasPressed(Key.GamepadX)) fx.Filter = (PhotoFilter)(((int)fx.Filter + 1) % 3);
        if (Input.WasPressed(Key.V)) fx.DepthOfField = !fx.DepthOfField;
        if (Input.WasPressed(Key.G) || Input.WasPressed(Key.GamepadRightStick)) PlayerSettings.PhotoScale = PlayerSettings.PhotoScale == 2 ? 1 : 2;
        if (Input.WasPressed(Key.Enter) || Input.WasPressed(Key.F12) || Input.WasPressed(Key.GamepadA)) Save();
        // Counts down the seconds set by Save and clears the text once, on the frame they run out.
        if (messageLeft > 0f && (messageLeft -= dt) <= 0f) panel.Message.Text = "";
        ShowValues();
    }

    /// <summary>
    /// Closes an open pause menu and reports it, so that Leave knows to open it again.
    /// </summary>
    bool PausedByMenu()
    {
        if (cam.duraklatmenü is not { ActiveSelf: true } menu) return false;
        menu.SetActive(false);
        return true;
    }

    protected override void LateUpdate()
    {
        if (!On) return;
        if (Orbiting) Orbit(Time.UnscaledDeltaTime);
        // Must follow the orbit, which sets the position anew, and precede the focus distance,
        // which measures from the final one.
        Keep();
        if (View is { } view) view.FieldOfView = fov;
        Effects.FocusDistance = Vector3.Distance(Transform.Position, Pivot);
        // Roll on top of the view the orbit or the free camera set this frame.
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad);
    }

    void Orbit(float dt)
    {
        if (Input.IsHeld(Key.Left)) orbitYaw += OrbitRate * dt;
        if (Input.IsHeld(Key.Right)) orbitYaw -= OrbitRate * dt;
        if (Input.IsHeld(Key.Up)) orbitPitch += OrbitRate * 0.5f * dt;
        if (Input.IsHeld(Key.Down)) orbitPitch -= OrbitRate * 0.5f * dt;
        orbitYaw += Input.PadAxisValue(PadAxis.RightX) * OrbitRate * dt;
        orbitPitch += Input.PadAxisValue(PadAxis.RightY) * OrbitRate * 0.5f * dt;
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: FingerPhase.Moved } t)
        {
            // A drag is already a per-frame movement, so it is not multiplied by dt.
            orbitYaw += t.DeltaPosition.X * 0.3f;
            orbitPitch -= t.DeltaPosition.Y * 0.3f;
        }
        // The wheel acts per notch and the stick per second: a wheel value of 1 takes a distance
        // of 7 to 6.
        orbitDistance = Math.Clamp(orbitDistance - Input.MouseWheel - Input.PadAxisValue(PadAxis.LeftY) * 8f * dt, 1.5f, MaxDistance);
        orbitPitch = Math.Clamp(orbitPitch, -10f, 85f);
        var rot = Euler.ToQuaternion(new Vector3(orbitPitch, orbitYaw, 0f));
        // Steps back from the pivot along the view direction, which keeps the car centred: with
        // yaw and pitch 0 and distance 7, the camera sits 7 behind the pivot on Z.
        Transform.Position = Pivot - Vector3.Transform(Vector3.UnitZ, rot) * orbitDistance;
        Transform.Rotation = rot;
    }

    /// <summary>Within reach of the car, and on the car's side of any scenery between them.</summary>
    void Keep()
    {
        var pivot = Pivot;
        var offset = Transform.Position - pivot;
        float d = offset.Length();
        // On the pivot itself there is no direction to divide out, so the camera stays put.
        if (d < 1e-4f) return;
        var dir = offset / d;
        d = MathF.Min(d, MaxDistance);
        var body = cam.target?.SceneObject.GetComponent<RigidBody>();
        // A hit at 3 pulls a camera at 7 in to 3, a hit at 0.2 only to 0.5. orbitDistance is not
        // changed, so the orbit returns to 7 once the view is clear.
        if (Physics.SphereCast(pivot, LensRadius, dir, d, cam.lineOfSightMask, body, out var hit)) d = MathF.Max(0.5f, hit.Distance);
        Transform.Position = pivot + dir * d;
    }
}
