/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2, and
 * tells whether a vector is finite.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Kayma.Platform.Physics;

// Jitter2's maths types and System.Numerics share layout and conventions; only the names differ.
static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>
    /// One NaN or infinite component is enough to fail; ray and sphere queries then report no hit.
    /// </summary>
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
