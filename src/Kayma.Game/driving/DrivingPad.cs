using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;

namespace Kayma.Game.Driving;

/// <summary>
/// The gamepad's analogue stick and triggers for steering and pedals, Esc / Start for the pause menu, and B to step back out of it.
/// Writes only while the pad is in use, so the on-screen and keyboard controls keep working beside it.
/// </summary>
public sealed class DrivingPad : Script
{
    public VehicleCamera? cam;
    bool steering, throttle;

    protected override void Update()
    {
        if (cam is null) return;
        // A settings row waiting for a key takes Esc as its own.
        bool keysFree = Engine.Ui is not Platform.Ui.UiSystem { KeysHeldBack: true };
        if (keysFree && (Input.WasPressed(Key.Escape) || Input.WasPressed(Key.GamepadStart))) TogglePause();
        else if (keysFree && Input.WasPressed(Key.GamepadB)) Back();
        if (Time.TimeScale == 0f) return;
        float DeadZone = PlayerSettings.PadDeadZone;

        float x = Input.PadAxisValue(PadAxis.LeftX);
        if (MathF.Abs(x) > DeadZone) { cam.CarSteer(x); steering = true; }
        else if (steering) { cam.CarSteer(0f); steering = false; }

        float gas = Input.PadAxisValue(PadAxis.RightTrigger), back = Input.PadAxisValue(PadAxis.LeftTrigger);
        if (gas > DeadZone || back > DeadZone)
        {
            cam.CarAccelForward(gas > DeadZone ? gas : 0f);
            cam.CarAccelBack(back > DeadZone ? -back : 0f);
            throttle = true;
        }
        else if (throttle)
        {
            cam.CarAccelForward(0f);
            cam.CarAccelBack(0f);
            throttle = false;
        }
        // While the pad is in use the car takes its values as they come: the stick's own, direct feel.
        if (cam.carScript is { } car) car.analogInput = steering || throttle;
    }

    void TogglePause()
    {
        if (!Back()) cam!.duraklatmenübutonu();
    }

    /// <summary>One panel back: the empty-tank shop on top, a settings sub-panel, the settings, then the pause menu; false when none is open.</summary>
    bool Back()
    {
        if (cam!.yakıtkontrolsınıfı is { yakıtbittimarketekranı.ActiveSelf: true } fuel) fuel.marketekranınıkapat();
        else if (cam.ayarlarmenüsü is { ActiveSelf: true } settings)
        {
            if (!Scenes.Menu.SettingsPanel.CloseSubPanel(settings)) cam.ayarlardançık();
        }
        else if (cam.duraklatmenü is { ActiveSelf: true }) cam.devametbutonu();
        else return false;
        return true;
    }
}
