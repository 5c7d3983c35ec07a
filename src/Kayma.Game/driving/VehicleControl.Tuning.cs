namespace Kayma.Game.Driving;

// The settings the pause menu's tuning sliders change mid-drive, so the sliders and a replay set them one way.
public partial class VehicleControl
{
    /// <summary>1 front-wheel drive, 2 rear, 3 all wheels.</summary>
    public int DriveTrain => (carWheels.wheels.frontWheelDrive, carWheels.wheels.backWheelDrive) switch
    {
        (true, false) => 1,
        (false, true) => 2,
        _ => 3,
    };

    public void SetDriveTrain(int n)
    {
        carWheels.wheels.frontWheelDrive = n != 2;
        carWheels.wheels.backWheelDrive = n != 1;
        foreach (var w in wheels) w.drive = w.wheel == carWheels.wheels.frontLeft || w.wheel == carWheels.wheels.frontRight ? n != 2 : n != 1;
    }

    public void SetAutomaticGear(bool automatic)
    {
        if (carSetting.automaticGear == automatic) return;
        carSetting.automaticGear = automatic;
        NeutralGear = !automatic && currentGear == 0;
    }
}
