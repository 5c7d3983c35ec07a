using System.Numerics;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// The one place where the game's left-handed frame meets raylib's right-handed one: the renderer's world is
/// the game's with Z mirrored. Matrices returned here are in raylib's convention (column vectors, M14 the x
/// translation), the transpose of System.Numerics' row-vector form.
/// </summary>
internal static class Frames
{
    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A game local-to-world matrix as a raylib model matrix into the mirrored world.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld)
    {
        var m = localToWorld;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M33 = -m.M33; m.M43 = -m.M43;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// The lit shader's normal matrix for a model matrix. The shader normalises what it gives, so for a rotation
    /// with a uniform scale (a mirror included), nearly every object, the model matrix itself serves; only a skewed
    /// or unevenly scaled one needs the inverse's transpose.
    /// </summary>
    public static Matrix4x4 Normal(in Matrix4x4 model)
    {
        var x = new Vector3(model.M11, model.M12, model.M13);
        var y = new Vector3(model.M21, model.M22, model.M23);
        var z = new Vector3(model.M31, model.M32, model.M33);
        float xx = x.LengthSquared(), tolerance = 1e-4f * xx;
        if (MathF.Abs(y.LengthSquared() - xx) <= tolerance && MathF.Abs(z.LengthSquared() - xx) <= tolerance
            && MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance && MathF.Abs(Vector3.Dot(x, z)) <= tolerance)
            return model;
        return Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
    }

    /// <summary>The view matrix (raylib convention) of an eye with a game rotation at a game position.</summary>
    public static Matrix4x4 ViewToRl(Quaternion rotation, Vector3 position)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var view);
        return Matrix4x4.Transpose(MirrorBoth(view));
    }

    /// <summary>S·V·S with S the Z mirror, in row-vector form.</summary>
    static Matrix4x4 MirrorBoth(Matrix4x4 v)
    {
        v.M13 = -v.M13; v.M23 = -v.M23; v.M43 = -v.M43;
        v.M31 = -v.M31; v.M32 = -v.M32; v.M34 = -v.M34;
        return v;
    }

    /// <summary>GL perspective (looking down -Z, depth -1..1), raylib convention.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var p = new Matrix4x4();
        p.M11 = f / aspect;
        p.M22 = f;
        p.M33 = (far + near) / (near - far);
        p.M34 = 2f * far * near / (near - far);
        p.M43 = -1f;
        return p;
    }

    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var p = Matrix4x4.Identity;
        p.M11 = 2f / (right - left);
        p.M22 = 2f / (top - bottom);
        p.M33 = -2f / (far - near);
        p.M14 = -(right + left) / (right - left);
        p.M24 = -(top + bottom) / (top - bottom);
        p.M34 = -(far + near) / (far - near);
        return p;
    }

    /// <summary>
    /// Replaces a projection's near plane with a clip plane given in GL view space (Lengyel's oblique frustum);
    /// kept are points with dot(plane, p) ≥ 0. The camera must lie on the negative side.
    /// </summary>
    public static Matrix4x4 Oblique(Matrix4x4 p, Vector4 plane)
    {
        var q = new Vector4(
            (MathF.Sign(plane.X) + p.M13) / p.M11,
            (MathF.Sign(plane.Y) + p.M23) / p.M22,
            -1f,
            (1f + p.M33) / p.M34);
        var c = plane * (2f / Vector4.Dot(plane, q));
        p.M31 = c.X - p.M41;
        p.M32 = c.Y - p.M42;
        p.M33 = c.Z - p.M43;
        p.M34 = c.W - p.M44;
        return p;
    }

    /// <summary>A game world plane (n·p + w = 0) in the GL view space of a camera given by its game world-to-camera matrix.</summary>
    public static Vector4 PlaneToGlView(Vector4 worldPlane, in Matrix4x4 worldToCamera)
    {
        Matrix4x4.Invert(worldToCamera, out var inv);
        var p = Vector4.Transform(worldPlane, Matrix4x4.Transpose(inv));
        return new Vector4(p.X, p.Y, -p.Z, p.W);
    }
}
