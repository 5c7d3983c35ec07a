using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Physics;
using Kayma.Platform.Store;

namespace Kayma.Game.Driving;

// The targets of the on-screen controls and of the pause and settings menus.
public sealed partial class VehicleCamera
{
    // What the controls hold, so a pedal pressed while the map was still loading takes hold of the car once it is spawned.
    CarInputs held;

    public void CarAccelForward(float amount) { held.AccelForward = amount; if (carScript is not null) carScript.accelFwd = amount; }
    public void CarAccelBack(float amount) { held.AccelBack = amount; if (carScript is not null) carScript.accelBack = amount; }
    public void CarSteer(float amount) { held.Steer = amount; if (carScript is not null) carScript.steerAmount = amount; }
    public void CarHandBrake(bool HBrakeing) { held.Brake = HBrakeing; if (carScript is not null) carScript.brake = HBrakeing; }
    public void CarShift(bool Shifting) { held.Shift = Shifting; if (carScript is not null) carScript.shift = Shifting; }

    void ApplyHeldControls() => carScript?.SetInputs(held);

    // Whether the police lights were on when the pause menu switched them off; null when not paused by it.
    bool? lightsBeforePause;

    public void PoliceLightSwitch()
    {
        if (target?.SceneObject.GetComponentInChildren<PoliceLights>(true) is not { } lights) return;
        PLValue = PLValue + 1 > 1 ? 0 : PLValue + 1;
        lights.activeLight = PLValue == 1;
    }

    public void CameraSwitch() => NextView();

    public void RestCar()
    {
        if (restTime != 0f || myRigidbody is null || target is null) return;
        ResetCar(Transform.EulerAngles.Y);
    }

    /// <summary>A reset the car takes at its next physics step, facing a yaw; a replay records it and plays it back.</summary>
    public event Action<float>? CarReset;

    /// <summary>Rights the car to a yaw, as a reset does, without the wait between resets.</summary>
    public void ResetCar(float yaw)
    {
        if (myRigidbody is null || target is null) return;
        kombosınıfı?.kaybet(ComboLoss.Reset);
        myRigidbody.AddForce(Vector3.UnitY * 500000f);
        // From where the last physics step left the car, not where it was drawn between steps, so a reset lands
        // the same at any frame rate.
        target.SetPositionAndRotation(myRigidbody.Position, Euler.ToQuaternion(new Vector3(0f, yaw, 0f)));
        restTime = 2f;
        CarReset?.Invoke(yaw);
    }

    public void duraklatmenübutonu()
    {
        // Before the panel shows, so its summary already counts the lost chain out.
        kombosınıfı?.kaybet(ComboLoss.Pause);
        duraklatmenü?.SetActive(true);
        duraklatbutonabasıldı = 1;
        StoredSettings.SetInt(StoreKeys.DuraklatButonaBasıldı, 1);
        if (carScript is { } car)
        {
            car.carSounds.IdleEngine?.Pause();
            car.carSounds.LowEngine?.Pause();
            car.carSounds.HighEngine?.Pause();
            foreach (var smoke in car.Particle) smoke?.GetComponent<Kayma.Platform.Audio.AudioSource>()?.Pause();
        }
        yakıtkontrolsınıfı?.beepuyarısesi?.Pause();
        Time.TimeScale = 0f;
        if (target is not null)
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target.Rotation, Math.Clamp(Time.DeltaTime * 0.1f, 0f, 1f)));
        if (carScript?.polisışığısınıfı is { } lights)
        {
            lightsBeforePause ??= lights.activeLight;
            lights.activeLight = false;
        }
    }

    public void devametbutonu()
    {
        Time.TimeScale = 1f;
        duraklatmenü?.SetActive(false);
        if (carScript is { } car)
        {
            var s = car.carSounds;
            if (s.IdleEngine is not null && !s.IdleEngine.IsPlaying && !s.LowEngine.IsPlaying && !s.HighEngine.IsPlaying)
            {
                s.IdleEngine.Play();
                s.LowEngine.Play();
                s.HighEngine.Play();
            }
        }
        yakıtkontrolsınıfı?.beepuyarısesi?.Play();
        if (carScript is { } c)
            foreach (var smoke in c.Particle) smoke?.GetComponent<Kayma.Platform.Audio.AudioSource>()?.Play();
        // The lights come back as the player left them, and the switch agrees with what shows, so the next press toggles them.
        if (carScript?.polisışığısınıfı is PoliceLights lights && lightsBeforePause is bool on)
        {
            lights.activeLight = on;
            PLValue = on ? 1 : 0;
        }
        lightsBeforePause = null;
        duraklatbutonabasıldı = 0;
        StoredSettings.SetInt(StoreKeys.DuraklatButonaBasıldı, 0);
    }

    public void anamenübutonu()
    {
        Time.TimeScale = 1f;
        duraklatbutonabasıldı = 0;
        StoredSettings.SetInt(StoreKeys.DuraklatButonaBasıldı, 0);
        if (Multiplayer is { InRoom: true } mp)
        {
            mp.CurrentRoom!.IsVisible = true;
            mp.LeaveRoom(becomeInactive: true);
            mp.Disconnect();
        }
        Engine.Scenes.Load(GameSetup.MenuScene);
    }

    public void ayarlarbutonu()
    {
        ayarlarmenüsü?.SetActive(true);
        sohbetpaneli?.SetActive(false);
        kaliteayarıkaydet = StoredSettings.GetInt(StoreKeys.KaliteAyarıKaydet);
        if (kaliteayarıkaydet >= 0 && kaliteayarıkaydet < QualityLevels.Length) dropdown?.SetValueWithoutNotify(kaliteayarıkaydet);
        duraklatbutonabasıldı = 0;
        StoredSettings.SetInt(StoreKeys.DuraklatButonaBasıldı, 0);
    }

    public void ayarlardançık()
    {
        ayarlarmenüsü?.SetActive(false);
        // Single-player has no chat: its panel stays hidden.
        sohbetpaneli?.SetActive(çokoyunculuyagirişkontrolü != 0);
    }

    public void kaliteayarı(int kalitedeğeri)
    {
        if (!ApplyQuality(kalitedeğeri)) return;
        kaliteayarıkaydet = kalitedeğeri;
        StoredSettings.SetInt(StoreKeys.KaliteAyarıKaydet, kalitedeğeri);
    }
}
