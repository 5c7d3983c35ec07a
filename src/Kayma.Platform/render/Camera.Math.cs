using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

// Projection maths in the game's own left-handed frame: view space has x right, y up, z forward.
public sealed partial class Camera
{
    /// <summary>World to view space (row vectors, as System.Numerics): the inverse of the camera's pose, scale ignored.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>
    /// A world point on the screen: x, y in pixels from the bottom left, z the distance in metres in front of
    /// the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        float t = TanHalfFov;
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * Aspect);
        float ny = v.Y / (z * t);
        return new Vector3((nx * 0.5f + 0.5f) * PixelWidth, (ny * 0.5f + 0.5f) * PixelHeight, v.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float t = TanHalfFov;
        float nx = screenPoint.X / PixelWidth * 2f - 1f;
        float ny = screenPoint.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + Vector3.Transform(local, Transform.Rotation) * NearClip;
        return new Ray(origin, dir);
    }

    /// <summary>A point given in viewport units (0..1 from the bottom left) to a ray.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint) =>
        ScreenPointToRay(new Vector2(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight));

    /// <summary>
    /// Grows <paramref name="lo"/>..<paramref name="hi"/> (viewport units, 0..1 from the bottom left, not clamped)
    /// by where a box given in an object's space falls on the screen, after cutting off what lies nearer than the
    /// near plane. False when none of the box lies beyond it.
    /// </summary>
    public bool ViewportBounds(Bounds box, in Matrix4x4 localToWorld, in Matrix4x4 worldToCamera, ref Vector2 lo, ref Vector2 hi)
    {
        Span<Vector3> corner = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            corner[i] = Vector3.Transform(Vector3.Transform(box.Center + box.Extents * sign, localToWorld), worldToCamera);
        }
        float near = NearClip, ty = TanHalfFov, tx = ty * Aspect;
        bool any = false;
        void Add(Vector3 v, ref Vector2 lo, ref Vector2 hi)
        {
            var p = new Vector2(v.X / (v.Z * tx) * 0.5f + 0.5f, v.Y / (v.Z * ty) * 0.5f + 0.5f);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
            any = true;
        }
        for (int i = 0; i < 8; i++)
        {
            if (corner[i].Z >= near) Add(corner[i], ref lo, ref hi);
            // Where each of the box's edges from this corner crosses the near plane.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = corner[i];
                var b = corner[i | bit];
                if (a.Z >= near == b.Z >= near) continue;
                Add(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)), ref lo, ref hi);
            }
        }
        return any;
    }

    /// <summary>True when a sphere may be seen between the near and the far plane.</summary>
    public bool SphereVisible(in Matrix4x4 worldToCamera, Vector3 center, float radius, float far)
    {
        var v = Vector3.Transform(center, worldToCamera);
        if (v.Z + radius < NearClip || v.Z - radius > far) return false;
        float ty = TanHalfFov, tx = ty * Aspect;
        // Distance from the side planes, each through the eye, measured along their normals.
        if ((MathF.Abs(v.X) - v.Z * tx) / MathF.Sqrt(1f + tx * tx) > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * ty) / MathF.Sqrt(1f + ty * ty) > radius) return false;
        return true;
    }
}
