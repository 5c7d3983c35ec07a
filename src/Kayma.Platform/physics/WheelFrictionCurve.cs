namespace Kayma.Platform.Physics;

/// <summary>
/// A tyre's grip against its slip. Our units:
/// <list type="bullet">
/// <item>Forward slip is in metres per second: the tyre's surface speed minus the ground speed along the wheel
/// (positive while driving, negative while braking or locked).</item>
/// <item>Sideways slip has no unit: twice the sideways ground speed over the rolling speed, the rolling speed taken
/// as at least 4 m/s (twice the tangent of the slip angle: 0.2 is 6°, where a tyre grips best; 0.5 is a squealing
/// 14° slide; 1 is 27°; 2 is 45°).</item>
/// <item>Values are grip: 10000 × stiffness is a friction coefficient of 1, so the tyre pushes with its full
/// normal load. Defaults peak at 6000 (0.6 of the load) and settle at 5000.</item>
/// </list>
/// The curve rises smoothly from 0 to the extremum, blends to the asymptote, then stays flat. Forward and
/// sideways slip are combined into one slip relative to each curve's extremum, so a locked or spinning wheel
/// loses its sideways grip (the handbrake turn).
/// </summary>
public struct WheelFrictionCurve
{
    public const float ValuePerUnitFriction = 10000f;

    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 1f, ExtremumValue = 6000f, AsymptoteSlip = 10f, AsymptoteValue = 5000f, Stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 6000f, AsymptoteSlip = 1f, AsymptoteValue = 5000f, Stiffness = 1f };

    /// <summary>Friction coefficient (force per unit of normal load) at a slip magnitude.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float ex = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (s < ex)
        {
            float u = s / ex;
            value = ExtremumValue * u * (2f - u);
        }
        else if (s < AsymptoteSlip && AsymptoteSlip > ex)
        {
            float u = (s - ex) / (AsymptoteSlip - ex);
            u = u * u * (3f - 2f * u);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * u;
        }
        else value = AsymptoteValue;
        float mu = value * Stiffness / ValuePerUnitFriction;
        return float.IsNaN(mu) || mu <= 0f ? 0f : MathF.Min(mu, 1000f);
    }
}

/// <summary>The suspension spring: stiffness in newtons per metre of compression, damper in newton-seconds per metre.</summary>
public struct SuspensionSpring
{
    public float Spring;
    public float Damper;
    /// <summary>Kept for tuning tools; our spring is measured from full extension.</summary>
    public float TargetPosition;
}

/// <summary>What a grounded wheel touches.</summary>
public struct WheelHit
{
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    public System.Numerics.Vector3 ForwardDir;
    public System.Numerics.Vector3 SidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider Collider;
}
