using Kayma.Protocol;

namespace Kayma.Game.Driving;

/// <summary>The controller's five driver inputs as one value: what the controls hold and what a network copy is given.</summary>
public static class CarInputsOf
{
    public static CarInputs Inputs(this VehicleControl car) => new()
    {
        AccelForward = car.accelFwd, AccelBack = car.accelBack, Steer = car.steerAmount, Brake = car.brake, Shift = car.shift,
    };

    public static void SetInputs(this VehicleControl car, in CarInputs inputs)
    {
        car.accelFwd = inputs.AccelForward;
        car.accelBack = inputs.AccelBack;
        car.steerAmount = inputs.Steer;
        car.brake = inputs.Brake;
        car.shift = inputs.Shift;
    }
}
