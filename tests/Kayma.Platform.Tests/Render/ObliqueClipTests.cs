using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

public class ObliqueClipTests
{
    // Clip-space depth of a game world point through a camera's (possibly oblique) GL projection.
    static float NdcDepth(Camera cam, Matrix4x4 projection, Vector3 world)
    {
        var view = Frames.ViewToRl(cam.Transform.Rotation, cam.Transform.Position);
        var p = Frames.Point(world);
        // Raylib convention: column vectors, so transpose back for System.Numerics' row-vector transform.
        var clip = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(projection * view));
        return clip.Z / clip.W;
    }

    [Fact]
    public void ReflectionPlaneBecomesTheNearPlane()
    {
        using var engine = new Engine.Engine();
        // A reflection camera 2 m under the floor, looking up and ahead at 30°.
        var cam = new SceneObject(engine, "mirror").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, -2, 0);
        cam.Transform.EulerAngles = new Vector3(-30, 0, 0);
        var floor = new Vector4(0, 1, 0, 0);
        var plain = Frames.Perspective(60, cam.Aspect, cam.NearClip, 500);
        var plane = Frames.PlaneToGlView(floor, cam.WorldToCamera);
        Assert.True(plane.W < 0, "the camera is on the clipped side");
        var oblique = Frames.Oblique(plain, plane);

        // Ahead along the view, above and below the floor.
        var above = new Vector3(0, 3, 12);
        var below = new Vector3(0, -0.5f, 3);
        Assert.InRange(NdcDepth(cam, plain, below), -1f, 1f);
        Assert.True(NdcDepth(cam, oblique, below) < -1f, "under the floor is clipped");
        Assert.InRange(NdcDepth(cam, oblique, above), -1f, 1f);
        // A point on the floor in view lies on the new near plane.
        var onFloor = cam.Transform.Position + cam.Transform.Forward * (2f / MathF.Sin(30f * MathF.PI / 180f));
        Assert.Equal(0f, onFloor.Y, 3);
        Assert.Equal(-1f, NdcDepth(cam, oblique, onFloor), 2);
    }

    [Fact]
    public void PlainProjectionMapsNearAndFarToTheDepthRange()
    {
        using var engine = new Engine.Engine();
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        var p = Frames.Perspective(60, cam.Aspect, 0.5f, 100);
        Assert.Equal(-1f, NdcDepth(cam, p, new Vector3(0, 0, 0.5f)), 3);
        Assert.Equal(1f, NdcDepth(cam, p, new Vector3(0, 0, 100)), 3);
    }
}
