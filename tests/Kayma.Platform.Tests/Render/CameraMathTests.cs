/*
 * Checks the camera's conversions between world and screen, its pixel size and its visibility
 * test. MakeCamera places a camera in a fresh engine, and the expected values come from simple
 * geometry around the centre of the default 1280 × 720 view, at (640, 360). The tests read the
 * results straight from the camera and render no frame.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public class CameraMathTests
{
    /// <summary>
    /// The angles are in degrees: x pitches the view down and y yaws it towards +X.
    /// </summary>
    static Camera MakeCamera(Engine.Engine engine, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var cam = new SceneObject(engine, "cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    [Theory]
    // object, where it must land: +1 right/up of centre, -1 left/below, 0 on the centre line
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, 1)]
    [InlineData(0f, -2f, 10f, 0, -1)]
    public void ScreenFollowsTheGameFrame(float x, float y, float z, int sideX, int sideY)
    {
        using var engine = new Engine.Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Rounding to three decimals turns float noise on the centre line into an exact zero,
        // which Math.Sign needs to return 0.
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X - 640f, 3)));
        // Screen y grows upwards here: a point above the axis must land above 360.
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y - 360f, 3)));
        // The third component is the depth in world units, not a value squeezed into 0 to 1.
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void YawAndPitchTurnTheView()
    {
        using var engine = new Engine.Engine();
        // Yawed 90°: the camera looks along +X, so +X is straight ahead and +Z is on its left.
        var yawed = MakeCamera(engine, Vector3.Zero, new Vector3(0, 90, 0));
        var ahead = yawed.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, ahead.X, 2);
        Assert.True(yawed.WorldToScreenPoint(new Vector3(10, 0, 3)).X < 640f);
        // Pitched 30° down: a point on the ground ahead at that angle sits at the centre.
        var pitched = MakeCamera(engine, new Vector3(0, 5, 0), new Vector3(30, 0, 0));
        var ground = new Vector3(0, 0, 5f / MathF.Tan(30f * MathF.PI / 180f));
        var s = pitched.WorldToScreenPoint(ground);
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
    }

    [Fact]
    public void PointsBehindHaveNegativeDepth()
    {
        using var engine = new Engine.Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        // The sign of the depth tells a point behind the camera from one in front, so it has to
        // survive the projection.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1279f, 719f)]
    [InlineData(200f, 600f)]
    [InlineData(640f, 360f)]
    public void RayAndProjectionRoundTrip(float sx, float sy)
    {
        using var engine = new Engine.Engine();
        // An offset position, a turn about all three axes and a different field of view keep a
        // mistake in any one of them from cancelling out.
        var cam = MakeCamera(engine, new Vector3(2, 3, -4), new Vector3(20, 35, 10), fov: 50f);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        foreach (var d in new[] { 1f, 12f, 300f })
        {
            // Every point along the ray must fall on the pixel it came from, whether near or far.
            var back = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(sx, back.X, 1);
            Assert.Equal(sy, back.Y, 1);
        }
        // The ray starts on the near plane.
        Assert.Equal(cam.NearClip, Vector3.Transform(ray.Origin, cam.WorldToCamera).Z, 4);
    }

    [Fact]
    public void TargetTextureSetsThePixelSize()
    {
        using var engine = new Engine.Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        Assert.Equal((1280, 720), (cam.PixelWidth, cam.PixelHeight));
        // Size and aspect must follow the texture as soon as it is assigned: 256 / 128 = 2, with
        // the centre at (128, 64).
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.Aspect);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(new Vector2(128, 64), new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void VisibilityTestKeepsWhatIsInViewOnly()
    {
        using var engine = new Engine.Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var view = cam.WorldToCamera;
        // The arguments after the centre are the sphere's radius and a distance limit. The four
        // small spheres are ahead, behind, beyond the limit of 100 and far to the side; only the
        // first may pass.
        Assert.True(cam.SphereVisible(view, new Vector3(0, 0, 10), 1, 100));
        Assert.False(cam.SphereVisible(view, new Vector3(0, 0, -10), 1, 100));
        Assert.False(cam.SphereVisible(view, new Vector3(0, 0, 150), 1, 100));
        Assert.False(cam.SphereVisible(view, new Vector3(50, 0, 10), 1, 100));
        // Just off the edge but large enough to reach into view.
        Assert.True(cam.SphereVisible(view, new Vector3(25, 0, 10), 12, 100));
    }
}
