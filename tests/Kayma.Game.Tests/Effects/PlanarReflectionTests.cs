/*
 * Builds a small scene with a floor, a main camera and the `düzlemselyansıma` component on that
 * camera, then checks the mirrored camera, its render target and the shader values. `Scene` sets
 * the quality level, loads the objects into the shared fields and runs a frame, so a test starts
 * with a reflection already posed. The tests then read the results through `mirror`, and some
 * change a setting and run another frame to see it take effect. The wet patch test skips `Scene`
 * and lets the patch supply the reflection.
 */
using System.Numerics;
using Kayma.Game.Effects;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Effects;

public class PlanarReflectionTests : IDisposable
{
    readonly GameFixture game = new();
    düzlemselyansıma mirror = null!;
    Camera main = null!;
    SceneObject plane = null!;
    Material floor = null!;

    /// <summary>
    /// Angles are in degrees, and a positive pitch looks down. The method replaces the shared
    /// fields, so a test must call it before it reads `mirror`, `main`, `plane` or `floor`.
    /// </summary>
    void Scene(Vector3 planeAt, Vector3 planeEuler, Vector3 eye, Vector3 eyeEuler, int quality = 5)
    {
        // Set before the load, so the first frame already runs at this level; otherwise the rows
        // that expect zero renders could count one made at another level.
        game.Engine.QualityLevel = quality;
        game.Load("mirror", ctx =>
        {
            plane = new SceneObject(ctx.Engine, "floor");
            plane.Transform.Position = planeAt;
            plane.Transform.EulerAngles = planeEuler;
            floor = new Material { Shader = ShaderKind.Reflective };
            var cam = new SceneObject(ctx.Engine, "Main Camera");
            cam.Transform.Position = eye;
            cam.Transform.EulerAngles = eyeEuler;
            main = cam.AddComponent(new Camera { IsMain = true, FieldOfView = 50f });
            mirror = cam.AddComponent(new düzlemselyansıma { yansıtmadüzlemi = plane, zeminmateryali = floor });
        });
        game.Frames();
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // Two metres above a level floor, pitched 30° down: two metres under it, pitched 30° up.
    [InlineData(0f, 0f, 2f, 0f, 30f, 0f, -2f)]
    [InlineData(1.5f, 3f, 4f, -2f, 10f, 40f, -1f)]
    [InlineData(-0.5f, 0f, 0.5f, 0f, 60f, 200f, -1.5f)]
    public void TheMirrorCameraSitsAsFarUnderALevelFloorAsTheEyeIsAboveAndLooksAsFarUp(
        float floorY, float x, float y, float z, float pitch, float yaw, float mirrorY)
    {
        // The expected height is twice the floor minus the eye: a floor at 1.5 and an eye at 4
        // give 2 × 1.5 − 4 = −1.
        Scene(new Vector3(0, floorY, 0), Vector3.Zero, new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        var cam = mirror.ReflectionCamera!;
        Near(new Vector3(x, mirrorY, z), cam.Transform.Position);
        var f = main.Transform.Forward;
        // Mirroring across a level floor reverses only the vertical part of the view direction, so
        // X and Z must stay as they are.
        Near(f with { Y = -f.Y }, cam.Transform.Forward);
        Assert.True(cam.Transform.Up.Y < 0f, "upside down: the floor samples it flipped");
        Assert.False(cam.Enabled);
        Assert.Equal(main.FieldOfView, cam.FieldOfView);
        Assert.Same(mirror.Target, cam.TargetTexture);
        Assert.Same(mirror.Target, floor.GetTexture(düzlemselyansıma.TextureProperty));
        // The clip plane is the floor raised a centimetre: the floor itself and what lies under it are cut.
        var clip = cam.ObliqueClipPlane!.Value;
        // Puts a world point into the plane equation: a positive result is the side that is kept.
        // With a unit normal and the floor at 0, the floor point gives about −0.01 and the one
        // 0.05 above it about 0.04.
        float Side(Vector3 p) => Vector3.Dot(new Vector3(clip.X, clip.Y, clip.Z), p) + clip.W;
        Assert.True(Side(new Vector3(x + 3, floorY, z - 1)) < 0f);
        Assert.True(Side(new Vector3(x, floorY + 0.05f, z)) > 0f);
    }

    [Fact]
    public void ATiltedPlaneMirrorsAcrossItsOwnSurface()
    {
        Scene(new Vector3(0, 1f, 0), new Vector3(0, 0, 20f), new Vector3(0.5f, 3f, -1f), new Vector3(25f, 10f, 0));
        var eye = main.Transform.Position;
        var image = mirror.ReflectionCamera!.Transform.Position;
        var n = plane.Transform.Up;
        // The segment from the eye to its image crosses the plane at right angles, at its midpoint.
        Assert.Equal(0f, Vector3.Dot((eye + image) / 2f - plane.Transform.Position, n), 4);
        // A cross product of zero length means that the line from eye to image runs parallel to
        // the plane's normal.
        Assert.Equal(0f, Vector3.Cross(image - eye, n).Length(), 4);
        // Measured straight down, the eye is 3 − 1 = 2 above the plane's centre. A distance
        // clearly different from 2 shows that the tilt matters, so mirroring across a level plane
        // would not pass.
        Assert.True(MathF.Abs(Vector3.Dot(eye - plane.Transform.Position, n) - 2f) > 0.05f, "not the world's horizontal");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 640, 360)]
    [InlineData(3, 960, 540)]
    [InlineData(5, 1280, 720)]
    public void TheQualityLevelSizesTheReflectionOrTurnsItOff(int level, int width, int height)
    {
        Scene(Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 0), new Vector3(20, 0, 0), level);
        // `Scene` has already run one frame, so this is the second, and an active reflection must
        // have rendered exactly twice.
        game.Frames();
        if (width == 0)
        {
            Assert.Null(mirror.Target);
            Assert.Equal(0, mirror.Renders);
            Assert.Null(floor.GetTexture(düzlemselyansıma.TextureProperty));
            return;
        }
        Assert.Equal((width, height), (mirror.Target!.Width, mirror.Target.Height));
        Assert.Equal(24, mirror.Target.DepthBits);
        Assert.Equal(2, mirror.Renders);
    }

    [Fact]
    public void AQualityChangeResizesAndTurnsTheReflectionBackOn()
    {
        Scene(Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 0), new Vector3(20, 0, 0), 5);
        game.Engine.QualityLevel = 0;
        game.Frames();
        Assert.Null(floor.GetTexture(düzlemselyansıma.TextureProperty));
        // Read after the frame at level 0, so the one extra render expected below belongs to the
        // first frame at level 2.
        int renders = mirror.Renders;
        game.Engine.QualityLevel = 2;
        game.Frames();
        Assert.Equal(renders + 1, mirror.Renders);
        Assert.Equal(640, mirror.Target!.Width);
    }

    [Fact]
    public void TheStrengthReachesTheShadersInTheNextFrame()
    {
        Scene(Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 0), new Vector3(20, 0, 0));
        // `Scene` leaves `yansımaayarı` alone, so 0.5 is its starting value. It is read from the
        // global shader values, not from the floor's material.
        Assert.Equal(0.5f, ShaderGlobals.GetFloat(düzlemselyansıma.FactorProperty));
        mirror.yansımaayarı = 0.8f;
        game.Frames();
        Assert.Equal(0.8f, ShaderGlobals.GetFloat(düzlemselyansıma.FactorProperty));
    }

    [Fact]
    public void AWetPatchPutsItsReflectionOnTheMainCamera()
    {
        game.Load("wet", ctx =>
        {
            // The camera gets no reflection component here, so the one found on it later was put
            // there by the patch.
            new SceneObject(ctx.Engine, "Main Camera").AddComponent(new Camera { IsMain = true }).Transform.Position = new Vector3(0, 2, -6);
            WetPatch.Build(ctx.Engine, "puddles", new Vector3(0, 0.3f, 0), new Vector2(10, 14));
        });
        game.Frames(2);
        var patch = game.Engine.FindComponents<WetPatch>().Single();
        var reflection = Camera.Main!.GetComponent<düzlemselyansıma>()!;
        Assert.Same(reflection, patch.Reflection);
        Assert.Same(patch.SceneObject, reflection.yansıtmadüzlemi);
        Assert.True(reflection.Renders > 0);
        // The mirroring surface lies 0.012 above the patch's position, at 0.312, so an eye at
        // height 2 is mirrored to 0.624 − 2 = −1.376.
        Assert.Equal(2f * (0.3f + 0.012f) - 2f, reflection.ReflectionCamera!.Transform.Position.Y, 4);
        var mesh = patch.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.InRange(mesh.Bounds.Size.X, 2f, 10f);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own game
    /// and ends it here.
    /// </summary>
    public void Dispose() => game.Dispose();
}
