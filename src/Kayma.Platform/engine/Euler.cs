using System.Numerics;

namespace Kayma.Platform.Engine;

/// <summary>
/// Euler angles in degrees, applied roll (Z), then pitch (X), then yaw (Y). A positive yaw turns +Z toward +X;
/// a positive pitch tips +Z down. Read back in 0 ≤ a &lt; 360.
/// </summary>
public static class Euler
{
    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * MathUtil.Deg2Rad, degrees.X * MathUtil.Deg2Rad, degrees.Z * MathUtil.Deg2Rad);

    public static Quaternion ToQuaternion(float pitch, float yaw, float roll) => ToQuaternion(new Vector3(pitch, yaw, roll));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        float sinPitch = Math.Clamp(-forward.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: roll and yaw share an axis, so fold it all into yaw.
            roll = 0f;
            yaw = MathF.Atan2(-right.Z, right.X);
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        return new Vector3(Normalize(pitch * MathUtil.Rad2Deg), Normalize(yaw * MathUtil.Rad2Deg), Normalize(roll * MathUtil.Rad2Deg));
    }

    /// <summary>Brings an angle into 0 ≤ a &lt; 360, snapping values within rounding of 360 to 0.</summary>
    public static float Normalize(float degrees)
    {
        var a = degrees - MathF.Floor(degrees / 360f) * 360f;
        if (a >= 360f - 1e-4f || a < 0f) a = 0f;
        return a;
    }
}
