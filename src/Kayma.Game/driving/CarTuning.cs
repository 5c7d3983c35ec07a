namespace Kayma.Game.Driving;

// Each car's own character within the controller's records.
public static partial class CarTemplates
{
    public sealed record CarTune(float Mass, float CarPower, float ShiftPower, float Springs, float Dampers, float Stiffness, float MaxSteer)
    {
        public CarSetting Apply(CarSetting s)
        {
            s.carPower = CarPower;
            s.shiftPower = ShiftPower;
            s.springs = Springs;
            s.dampers = Dampers;
            s.stiffness = Stiffness;
            s.maxSteerAngle = MaxSteer;
            return s;
        }
    }

    /// <summary>Police: balanced and quick; old car: soft, heavy and slow; rally: light, stiff, eager to slide.</summary>
    public static readonly CarTune[] Tuning =
    [
        new(1250f, 125f, 155f, 25000f, 1500f, 2f, 25f),
        new(1350f, 100f, 130f, 21000f, 1400f, 1.9f, 27f),
        new(1100f, 135f, 170f, 27000f, 1700f, 2f, 28f),
    ];
}
