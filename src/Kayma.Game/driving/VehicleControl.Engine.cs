using Kayma.Platform.Physics;

namespace Kayma.Game.Driving;

// The engine's power at the wheels and the automatic gearbox's choice of gear from the road speed.
public partial class VehicleControl
{
    /// <summary>Watts per horsepower of <see cref="CarSetting.carPower"/> and <see cref="CarSetting.shiftPower"/>.</summary>
    const float HorsePower = 745.7f;
    /// <summary>Arcade engines: the wheels get this many times the rated power, so a 120 HP car feels brisk.</summary>
    const float PowerGain = 1.5f;
    /// <summary>Engine speed of the torque curve's top, where the rated power is made.</summary>
    const float PeakPowerRPM = 2000f;

    /// <summary>
    /// Motor torque for each driven wheel: the rated power over the engine speed of its peak gives the engine's
    /// torque, shaped by the curve and multiplied by the gear. Power, not a bare torque figure, so a stronger engine
    /// pulls harder at every speed instead of only spinning tyres that already slip.
    /// </summary>
    float DriveTorque(float curve, int driven)
    {
        float engineTorque = curTorque * HorsePower * PowerGain / (PeakPowerRPM * MathF.Tau / 60f);
        return engineTorque * curve * carSetting.gears[currentGear] / Math.Max(driven, 1) / WheelCollider.TorqueUnit;
    }

    /// <summary>The engine speed a gear would turn at the car's road speed (wheels rolling, not spinning).</summary>
    float RoadRPM(int gear)
    {
        float wheelRpm = speed / 2.7f / (MathF.Tau * carWheels.setting.Radius) * 60f;
        return wheelRpm * MathF.Abs(carSetting.gears[gear]);
    }

    /// <summary>
    /// After a spin, a crash or a respawn the box falls straight to the gear that fits the road speed, past the
    /// lock-out of the last change: the shown gear is the one that pulls.
    /// </summary>
    void DropToRoadGear()
    {
        int gear = currentGear;
        while (gear >= 2 && RoadRPM(gear) < carSetting.shiftDownRPM) gear--;
        if (gear == currentGear) return;
        carSounds.switchGear?.Play();
        currentGear = gear;
        shiftTime = 2.0f;
        shiftDelay = Now + 0.1f;
    }
}
