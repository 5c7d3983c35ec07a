using System.Numerics;

namespace Kayma.Platform.Physics;

/// <summary>
/// A watertight ray–triangle test (after Woop, Benthin and Wald): the triangle is sheared into the ray's own
/// frame and its three edge functions are evaluated the same way for every triangle that shares an edge, so a
/// ray through a shared edge or vertex always lands in at least one of them. Edge values that round to exactly
/// zero are worked out again in double precision.
/// </summary>
internal static class TriangleRay
{
    /// <summary>The ray's frame: the axis it runs along most, the other two, and the shear onto that axis.</summary>
    internal readonly struct Frame
    {
        public readonly Vector3 Origin, Direction;
        public readonly int Kx, Ky, Kz;
        public readonly float Sx, Sy, Sz;

        public Frame(Vector3 origin, Vector3 direction)
        {
            Origin = origin;
            Direction = direction;
            var a = Vector3.Abs(direction);
            Kz = a.X >= a.Y ? (a.X >= a.Z ? 0 : 2) : (a.Y >= a.Z ? 1 : 2);
            Kx = (Kz + 1) % 3;
            Ky = (Kx + 1) % 3;
            // Keeps the winding of the edge functions when the ray runs down its axis.
            if (direction[Kz] < 0f) (Kx, Ky) = (Ky, Kx);
            Sx = direction[Kx] / direction[Kz];
            Sy = direction[Ky] / direction[Kz];
            Sz = 1f / direction[Kz];
        }
    }

    /// <summary>
    /// The ray parameter of the hit on the front face of triangle a, b, c (front: (b − a) × (c − a) faces the
    /// ray), strictly below maxT; false for a miss, a back face or a triangle seen edge-on.
    /// </summary>
    public static bool Intersect(in Frame ray, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0f;
        var pa = a - ray.Origin;
        var pb = b - ray.Origin;
        var pc = c - ray.Origin;
        float ax = pa[ray.Kx] - ray.Sx * pa[ray.Kz], ay = pa[ray.Ky] - ray.Sy * pa[ray.Kz];
        float bx = pb[ray.Kx] - ray.Sx * pb[ray.Kz], by = pb[ray.Ky] - ray.Sy * pb[ray.Kz];
        float cx = pc[ray.Kx] - ray.Sx * pc[ray.Kz], cy = pc[ray.Ky] - ray.Sy * pc[ray.Kz];
        float u = cx * by - cy * bx;
        float v = ax * cy - ay * cx;
        float w = bx * ay - by * ax;
        if (u == 0f || v == 0f || w == 0f)
        {
            u = (float)((double)cx * by - (double)cy * bx);
            v = (float)((double)ax * cy - (double)ay * cx);
            w = (float)((double)bx * ay - (double)by * ax);
        }
        // Inside means all three on one side; zero counts as inside for every triangle alike.
        if ((u < 0f || v < 0f || w < 0f) && (u > 0f || v > 0f || w > 0f)) return false;
        float det = u + v + w;
        if (det == 0f) return false;
        float az = ray.Sz * pa[ray.Kz], bz = ray.Sz * pb[ray.Kz], cz = ray.Sz * pc[ray.Kz];
        float tScaled = u * az + v * bz + w * cz;
        t = tScaled / det;
        if (!(t >= 0f) || !(t < maxT)) return false;
        // Back faces stay open, as the physics' own test has them: a wheel under the road does not catch on it.
        return Vector3.Dot(Vector3.Cross(b - a, c - a), ray.Direction) < 0f;
    }
}
