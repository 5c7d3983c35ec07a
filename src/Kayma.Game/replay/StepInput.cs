namespace Kayma.Game.Replay;

/// <summary>The switches of a step's input, one bit each.</summary>
[Flags]
public enum StepFlags : byte
{
    None = 0,
    Brake = 1,
    Shift = 2,
    Analog = 4,
    Assist = 8,
    /// <summary>The car object is active: the spawn blink hides it, and a hidden car is out of the physics.</summary>
    CarShown = 16,
    /// <summary>The engine sounds are live (they move the controller's pitch state within the step).</summary>
    EngineLive = 32,
    Control = 64,
}

/// <summary>The car's settings the pause menu can change in the middle of a drive.</summary>
public readonly record struct CarTune(float Power, float SteerLock, byte DriveTrain, bool Automatic);

/// <summary>The gearbox as a step leaves it; a manual shift between steps changes it.</summary>
public readonly record struct GearState(int Gear, bool Neutral, float ShiftDelay, float ShiftTime);

/// <summary>
/// What one fixed step was given: the driver's inputs and switches, and the one-off events of the frames before it
/// (a reset, a tuning change, a manual shift).
/// </summary>
public struct StepInput
{
    public float AccelForward, AccelBack, Steer;
    public StepFlags Flags;
    public float? ResetYaw;
    public CarTune? Tune;
    public GearState? Gear;

    public readonly bool Has(StepFlags flag) => (Flags & flag) != 0;
}
