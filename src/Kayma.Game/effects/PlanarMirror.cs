using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Game.Effects;

/// <summary>The maths of a planar reflection: a plane object's local y = 0 plane, mirrored poses and the clip plane.</summary>
public static class PlanarMirror
{
    /// <summary>The world plane (n·p + w = 0, n the object's up axis) of an object's local y = 0 plane.</summary>
    public static Vector4 WorldPlane(Transform plane)
    {
        var n = Vector3.Normalize(plane.TransformDirection(Vector3.UnitY));
        return new Vector4(n, -Vector3.Dot(n, plane.Position));
    }

    public static Vector3 MirrorPoint(Vector4 plane, Vector3 p)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return p - 2f * (Vector3.Dot(n, p) + plane.W) * n;
    }

    public static Vector3 MirrorDirection(Vector4 plane, Vector3 d)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return d - 2f * Vector3.Dot(n, d) * n;
    }

    /// <summary>
    /// Places a camera at the mirror image of an eye: mirrored position, looking along the mirrored forward with
    /// the mirrored up. The view comes out upside down; a floor samples it flipped left to right.
    /// </summary>
    public static void Place(Transform camera, Vector4 plane, Vector3 eye, Vector3 forward, Vector3 up)
    {
        var p = MirrorPoint(plane, eye);
        camera.Position = p;
        camera.LookAt(p + MirrorDirection(plane, forward), MirrorDirection(plane, up));
    }

    /// <summary>The clip plane of the reflection view: the mirror plane raised by offset, so the floor and what lies under it are cut.</summary>
    public static Vector4 ClipPlane(Vector4 plane, float offset) => plane with { W = plane.W - offset };
}
