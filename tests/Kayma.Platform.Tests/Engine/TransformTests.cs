/*
 * Pins down the rotation conventions and the parent-child arithmetic of transforms. The Euler
 * theories convert angles to a quaternion and then either turn +Z with it or read the angles back.
 * The two facts build objects in an empty headless scene and compare world poses, and no frame is
 * run between a change and its check, so a pose has to be current as soon as it is read.
 */
using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // pitch, yaw, roll → forward
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // positive yaw turns +Z toward +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // positive pitch tips the view down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_follow_the_game_conventions(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var q = Euler.ToQuaternion(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(30f, -45f, 10f, 30f, 315f, 10f)]
    [InlineData(0f, 720f + 15f, 0f, 0f, 15f, 0f)]
    [InlineData(20f, 200f, -30f, 20f, 200f, 330f)]
    public void Euler_angles_read_back_in_0_to_360(float px, float py, float pz, float ex, float ey, float ez)
    {
        // Angles come back wrapped: -10 reads as 350 and 735 as 15. The range check on X stops
        // just short of 360, so a full turn must read as 0.
        var back = Euler.FromQuaternion(Euler.ToQuaternion(px, py, pz));
        Assert.Equal(ex, back.X, 2);
        Assert.Equal(ey, back.Y, 2);
        Assert.Equal(ez, back.Z, 2);
        Assert.InRange(back.X, 0f, 359.9999f);
    }

    [Fact]
    public void Children_follow_their_parent_and_convert_points_and_directions()
    {
        using var t = new TestEngine();
        t.Scene("s", _ => { });
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        // Local (0, 0, 1) is doubled by the scale, turned to +X by the yaw and then offset by 10,
        // which gives x = 12. The direction checks below still expect unit length, so directions
        // take the rotation but not the scale.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // one unit forward of a parent turned to +X, scaled 2
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
        Assert.Same(child.Transform, parent.Transform.GetChild(0));

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Re-parenting to the root keeps the world pose.
        child.Transform.SetParent(null);
        // With no parent, the local values must absorb what the parent supplied: yaw 90 and scale
        // 2.
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        using var t = new TestEngine();
        t.Scene("s", _ => { });
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 2, -5);
        cam.Transform.LookAt(new Vector3(0, 2, 5));
        Near(Vector3.UnitZ, cam.Transform.Forward);
        Near(Vector3.UnitY, cam.Transform.Up);
        cam.Transform.LookAt(new Vector3(5, 2, -5));
        Near(Vector3.UnitX, cam.Transform.Forward);
        Assert.Equal(90f, cam.Transform.EulerAngles.Y, 3);
        // The target lies 2 below and 2 ahead of the camera, so the pitch is about 45 degrees.
        cam.Transform.LookAt(new Vector3(0, 0, -3));
        Assert.True(cam.Transform.EulerAngles.X is > 0f and < 90f, "looking down is a positive pitch");
    }
}
