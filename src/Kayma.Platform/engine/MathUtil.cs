/*
 * Stateless float helpers for clamping, interpolation, angles and smoothing. The angle functions
 * take degrees and go through DeltaAngle, so they turn the short way round. The smoothing
 * functions remember nothing themselves: the caller keeps one velocity per followed value and
 * passes it back by reference each step.
 */
using System.Numerics;

namespace Kayma.Platform.Engine;

/// <summary>The float helpers the game's formulas are written in.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Unlike Math.Clamp this does not throw when lo exceeds hi, and a NaN x comes back as NaN.
    /// </summary>
    public static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;
    public static int Clamp(int x, int lo, int hi) => x < lo ? lo : x > hi ? hi : x;
    public static float Clamp01(float x) => Clamp(x, 0f, 1f);

    /// <summary>a + (b − a)·t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Moves x toward target by at most d, never past it.</summary>
    public static float StepToward(float x, float target, float d)
    {
        if (MathF.Abs(target - x) <= d) return target;
        return x + MathF.Sign(target - x) * d;
    }

    /// <summary>x − floor(x / L)·L: wraps into 0 ≤ r &lt; L.</summary>
    public static float Wrap(float x, float length) => Clamp(x - MathF.Floor(x / length) * length, 0f, length);

    /// <summary>The shortest signed difference between two angles in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 the wrapped difference is 340, which folds to -20; exactly 180 stays
        // positive.
        var d = Wrap(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The result is not wrapped: from 350 to 10 at t = 1 it gives 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero; b may lie below a.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Critically damped follow (the usual spring-damper smoothing), frame-rate independent.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x; for x ≥ 0 it stays within 0..1, so a long frame cannot make the
        // follow blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance limits the speed; the real target stays in original for the
        // overshoot test below.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the result passed the target from either side; it then lands exactly there and
        // velocity becomes 0. The divisor's floor avoids 0/0 when deltaTime is 0.
        if (original - current > 0f == result > original)
        {
            result = original;
            velocity = (result - original) / MathF.Max(deltaTime, 1e-6f);
        }
        return result;
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, deltaTime);
    }
}
