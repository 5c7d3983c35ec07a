using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

// Where a box falls on the screen, and which part of a mirror's image a floor there can read: the mirror view is
// drawn in that part alone, so a box placed too small would cut off a reflection a player sees.
public class MirrorWindowTests
{
    static Camera Eye(Engine.Engine engine)
    {
        var cam = new SceneObject(engine, "eye").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.3f;
        return cam;
    }

    static (bool Any, Vector2 Lo, Vector2 Hi) Bounds(Camera cam, Vector3 centre, Vector3 extents)
    {
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        bool any = cam.ViewportBounds(new Bounds(centre, extents), Matrix4x4.Identity, cam.WorldToCamera, ref lo, ref hi);
        return (any, lo, hi);
    }

    [Fact]
    public void ABoxInFrontCoversWhereItsCornersLand()
    {
        using var engine = new Engine.Engine();
        var cam = Eye(engine);
        var centre = new Vector3(2f, -1f, 10f);
        var extents = new Vector3(1f, 0.5f, 2f);
        var (any, lo, hi) = Bounds(cam, centre, extents);
        Assert.True(any);
        Vector2 wantLo = new(float.MaxValue), wantHi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = centre + extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var s = cam.WorldToScreenPoint(c);
            var v = new Vector2(s.X / cam.PixelWidth, s.Y / cam.PixelHeight);
            wantLo = Vector2.Min(wantLo, v);
            wantHi = Vector2.Max(wantHi, v);
        }
        Assert.Equal(wantLo.X, lo.X, 4);
        Assert.Equal(wantLo.Y, lo.Y, 4);
        Assert.Equal(wantHi.X, hi.X, 4);
        Assert.Equal(wantHi.Y, hi.Y, 4);
    }

    [Fact]
    public void AFloorReachingBehindTheEyeIsCutAtTheNearPlaneAndCoversTheScreenBelowTheHorizon()
    {
        using var engine = new Engine.Engine();
        var cam = Eye(engine);
        cam.Transform.Position = new Vector3(0, 1.5f, 0);
        // A wide puddle under the eye, from behind it to 20 m ahead: corners behind the eye would project to the
        // wrong side of the screen; cut at the near plane, it spans the screen's width below the horizon.
        var (any, lo, hi) = Bounds(cam, new Vector3(0, 0, 5f), new Vector3(30f, 0.01f, 15f));
        Assert.True(any);
        Assert.True(lo.X <= 0f && hi.X >= 1f, $"{lo} .. {hi}");
        Assert.True(lo.Y <= 0f, $"{lo}");
        Assert.InRange(hi.Y, 0.3f, 0.5f);
        // Wholly behind the eye: nothing of it on the screen.
        Assert.False(Bounds(cam, new Vector3(0, 0, -10f), new Vector3(2f, 0.01f, 2f)).Any);
    }

    [Theory]
    // viewport box (lo, hi) → image pixels (x, y, w, h) in a 200 × 100 image: mirrored across, 4 texels of margin, inside the image
    [InlineData(0.125f, 0.25f, 0.375f, 0.5f, 121, 21, 58, 33)]
    [InlineData(-0.5f, -0.5f, 1.5f, 1.5f, 0, 0, 200, 100)]
    [InlineData(0.875f, 0.875f, 1f, 1f, 0, 83, 29, 17)]
    // Wholly off the screen to the right (off the image's left edge, past the margin): the image is not drawn.
    [InlineData(1.125f, 0.25f, 1.375f, 0.5f, 0, 0, 0, 0)]
    public void TheImageIsDrawnUnderTheMirroredOutlineWithAMargin(float x0, float y0, float x1, float y1, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), RaylibRenderer.MirrorPixels(new Vector2(x0, y0), new Vector2(x1, y1), 200, 100));
    }
}
