using Kayma.Platform.Input;
using Kayma.Platform.Store;

namespace Kayma.Game.Driving;

/// <summary>The driving actions a key can be bound to.</summary>
public enum DriveAction { Throttle, Brake, Left, Right, Handbrake, Boost, Reset, Camera, Lights, Film }

/// <summary>
/// Each driving action's keyboard key, stored as "platform.keys.ACTION" by the key's name; the arrows and the
/// right Shift drive as well whatever is bound, and the pad's buttons are fixed.
/// </summary>
public static class DriveKeys
{
    public static readonly DriveAction[] All = Enum.GetValues<DriveAction>();

    static readonly Key[] defaults = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift, Key.R, Key.C, Key.L, Key.H];
    static readonly TextSetting[] settings = All.Select(a => PlatformSettings.KeyFor(a.ToString().ToLowerInvariant(), defaults[(int)a], $"the key for {a}")).ToArray();

    public static Key DefaultOf(DriveAction a) => defaults[(int)a];
    public static TextSetting Setting(DriveAction a) => settings[(int)a];

    /// <summary>Keys that drive beside the bound one, and the pad's button.</summary>
    public static Key[] FixedKeysOf(DriveAction a) => a switch
    {
        DriveAction.Throttle => [Key.Up],
        DriveAction.Brake => [Key.Down],
        DriveAction.Left => [Key.Left],
        DriveAction.Right => [Key.Right],
        DriveAction.Handbrake => [Key.GamepadX],
        DriveAction.Boost => [Key.RightShift, Key.GamepadRightShoulder],
        DriveAction.Reset => [Key.GamepadY],
        DriveAction.Camera => [Key.GamepadSelect],
        DriveAction.Lights => [Key.GamepadLeftShoulder],
        _ => [],
    };

    /// <summary>Counts changes of the bindings, so the controls on screen take a remap at once.</summary>
    public static int Version { get; private set; }

    internal static void Changed() => Version++;
}
