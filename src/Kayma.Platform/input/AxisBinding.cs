/*
 * Turns held keys and a gamepad axis into one smoothed value, a raw value and button states.
 * Update does the work from an InputState and the time step, and carries keyValue and Held over
 * from the call before, so it should run once per frame. Defaults makes a fresh set of bindings by
 * name.
 */
namespace Kayma.Platform.Input;

/// <summary>
/// A named axis or button: keys pull the value toward -1 or 1 at <see cref="Sensitivity"/> units a second and
/// <see cref="Gravity"/> brings it back to 0 when released; a gamepad axis counts directly, past its dead zone.
/// </summary>
public sealed class AxisBinding
{
    public AxisBinding(string name) => Name = name;

    public string Name { get; }
    public Key[] Positive { get; init; } = [];
    public Key[] Negative { get; init; } = [];
    public PadAxis? Pad { get; init; }
    public float Gravity { get; init; } = 3f;
    public float Sensitivity { get; init; } = 3f;
    public float DeadZone { get; init; } = 0.19f;
    /// <summary>Pressing the opposite way starts from 0 instead of sliding back through it.</summary>
    public bool Snap { get; init; } = true;

    public float Value { get; private set; }
    public float Raw { get; private set; }
    public bool Held { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    float keyValue;

    /// <summary>
    /// Pressed and Released compare Held with the previous call, so each lasts for one update. Only
    /// keys count for them; the gamepad axis does not.
    /// </summary>
    internal void Update(InputState s, float dt)
    {
        bool pos = Any(s, Positive), neg = Any(s, Negative);
        bool wasHeld = Held;
        Held = pos || neg;
        Pressed = Held && !wasHeld;
        Released = !Held && wasHeld;
        // Opposite keys held together cancel to 0: the value falls back by Gravity while Held
        // stays true.
        float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        if (target != 0f)
        {
            // At -0.6 with a positive key pressed and a step of 0.02 s, the value goes to 0 and
            // then to 0.06. Without Snap it would climb from -0.6 to -0.54.
            if (Snap && keyValue != 0f && MathF.Sign(keyValue) != MathF.Sign(target)) keyValue = 0f;
            keyValue = Toward(keyValue, target, Sensitivity * dt);
        }
        else keyValue = Toward(keyValue, 0f, Gravity * dt);

        float stick = Pad is PadAxis a ? Dead(s.PadAxisValue(a)) : 0f;
        // The stronger source wins, and the keys win a tie. Raw instead prefers the keys whenever
        // they give a direction.
        Value = MathF.Abs(stick) > MathF.Abs(keyValue) ? stick : keyValue;
        Raw = target != 0f ? target : stick;
    }

    float Dead(float v)
    {
        float m = MathF.Abs(v);
        if (m <= DeadZone) return 0f;
        // Rescales what lies past the dead zone so that output starts at 0 without a jump: with
        // 0.19, an input of 0.595 gives 0.405 / 0.81 = 0.5.
        return MathF.Sign(v) * Math.Min(1f, (m - DeadZone) / (1f - DeadZone));
    }

    static bool Any(InputState s, Key[] keys)
    {
        foreach (var k in keys) if (s.IsHeld(k)) return true;
        return false;
    }

    /// <summary>
    /// Lands exactly on the target when it is within one step, so the value never overshoots or
    /// trembles around it.
    /// </summary>
    static float Toward(float x, float target, float d) =>
        MathF.Abs(target - x) <= d ? target : x + MathF.Sign(target - x) * d;

    /// <summary>The bindings every input system starts with.</summary>
    public static Dictionary<string, AxisBinding> Defaults()
    {
        // A rate of 1000 covers the full range in a single update of 1 ms or longer, which makes
        // those entries act as plain on/off buttons.
        AxisBinding[] all =
        [
            new("Horizontal") { Positive = [Key.D, Key.Right], Negative = [Key.A, Key.Left], Pad = PadAxis.LeftX },
            new("Vertical") { Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], Pad = PadAxis.LeftY },
            new("Jump") { Positive = [Key.Space, Key.GamepadX], Gravity = 1000f, Sensitivity = 1000f },
            new("Submit") { Positive = [Key.Enter, Key.KpEnter, Key.Space, Key.GamepadA], Gravity = 1000f, Sensitivity = 1000f },
            new("Cancel") { Positive = [Key.Escape, Key.GamepadB], Gravity = 1000f, Sensitivity = 1000f },
        ];
        // Names are case-sensitive and must differ, as ToDictionary throws on a duplicate key.
        return all.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }
}
