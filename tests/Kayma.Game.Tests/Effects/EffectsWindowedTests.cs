/*
 * Draws real frames in a window and judges most of them by their pixels: two pictures of one view
 * are compared, or one is searched for dark pixels. Run drives the cars frame by frame, mostly on
 * a headless renderer; a Shot then sets the quality level, switches to the window's renderer,
 * draws three frames and reads the saved picture back. Pixels leaves the picture's size in static
 * fields which LowerHalfDifference reads, so that comparison only works after a shot. The mirror's
 * first frames are checked by its render count and the floor's texture instead.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Driving;
using Kayma.Game.Effects;
using Kayma.Game.Scenes;
using Kayma.Game.Scenes.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Game.Tests.Effects;

/// <summary>
/// Real frames under a display (the test script starts Xvfb): the showroom floor reflecting the car, black marks
/// behind a slide, a car dented by the wall. KAYMA_KEEP_SCREENSHOTS keeps the images.
/// </summary>
public partial class EffectsWindowedTests
{
    [WindowedFact]
    public void TheWindowsFirstFrameLeavesTheMirrorForTheSecond()
    {
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 3 });
        using var window = new GameWindow();
        using var renderer = new RaylibRenderer(window);
        engine.Renderer = renderer;
        engine.QualityLevel = 5;
        engine.Scenes.Register("showroom", ctx => ShowroomStage.Build(ctx.Engine));
        engine.Scenes.LoadNow("showroom");
        var mirror = engine.FindComponents<düzlemselyansıma>().Single();
        // Frames are run one by one so that the count can be read between them: 0 after the first,
        // 1 after the second.
        engine.RunFrame(1f / 60f);
        // The floor shows its own colour, not an image nobody drew into.
        Assert.Equal(0, mirror.Renders);
        Assert.Null(mirror.zeminmateryali!.GetTexture(düzlemselyansıma.TextureProperty));
        engine.RunFrame(1f / 60f);
        Assert.Equal(1, mirror.Renders);
        // The floor must hold the mirror's own target, the same object and not merely some
        // texture.
        Assert.Same(mirror.Target, mirror.zeminmateryali.GetTexture(düzlemselyansıma.TextureProperty));
    }

    [WindowedFact]
    public void ReflectionSkidMarksAndDentsShowOnScreen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-effects-" + Guid.NewGuid().ToString("N"));
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 3 });
        using var window = new GameWindow();
        using var renderer = new RaylibRenderer(window);
        // The long drives run on this one, so their hundreds of frames need not be drawn; Shot
        // puts the window's renderer back each time.
        var headless = new HeadlessRenderer();
        CarTemplates.Register(engine);
        try
        {
            // The showroom: the same view with the reflection on (quality 5) and off (quality 0).
            engine.Renderer = renderer;
            engine.Scenes.Register("showroom", ctx =>
            {
                var (_, spot) = ShowroomStage.Build(ctx.Engine);
                CarModels.Build(ctx.Engine, 2).Root.Transform.Position = spot.Position + new Vector3(0, 0.8f, 0);
            });
            engine.Scenes.LoadNow("showroom");
            var mirror = engine.FindComponents<düzlemselyansıma>().Single();
            var on = Shot(5, "showroom-q5.png");
            Assert.True(mirror.Renders > 0);
            int renders = mirror.Renders;
            var off = Shot(0, "showroom-q0.png");
            // An unchanged count shows that the mirror was not drawn at all at level 0, rather
            // than drawn and left unused.
            Assert.Equal(renders, mirror.Renders);
            // The limit is a mean over the colour channels of the picture's lower half, on a scale
            // of 0 to 255.
            Assert.True(LowerHalfDifference(on, off) > 3.0, $"the floor looks the same with and without its reflection ({LowerHalfDifference(on, off):F2})");

            // A slide on the test ground, then a look down at the marks.
            engine.Physics = new PhysicsWorld(engine);
            engine.Scenes.Register(TestGroundScene.Name, ctx => TestGroundScene.Build(ctx, null));
            engine.Scenes.LoadNow(TestGroundScene.Name);
            var car = engine.Instantiate(CarTemplates.SinglePlayer[2], TestGroundScene.Spawn, Quaternion.Identity)!.GetComponent<VehicleControl>()!;
            car.doğmaesnasındaseslerikapat = true;
            engine.Renderer = headless;
            Run(engine, 4f, () => car.accelFwd = 1f);
            // Brake, throttle and full lock together make the car slide; the next call releases
            // all three and lets it run on for a second.
            Run(engine, 1.4f, () => { car.brake = true; car.accelFwd = 0.6f; car.steerAmount = 1f; });
            Run(engine, 1f, () => { car.brake = false; car.accelFwd = 0f; car.steerAmount = 0f; });
            var cam = Camera.Main!;
            var p = car.Transform.Position;
            cam.Transform.Position = p + new Vector3(-6f, 9f, -14f);
            // The car set off along +Z, so its marks lie at smaller Z: the camera aims ten units
            // back from where it ended up.
            cam.Transform.LookAt(p + new Vector3(0, 0, -10f));
            var skid = Shot(3, "skidmarks.png");
            // Half a percent of a 1280 × 720 picture is about 4,600 pixels.
            Assert.True(DarkShare(skid) > 0.005, $"dark share {DarkShare(skid):F4}");

            // The rally car parked on the test ground's puddles, seen low from the front.
            car.myRigidbody.Velocity = Vector3.Zero;
            // Moving the transform doesn't stop the body: without clearing both velocities the car
            // would carry its slide on to the puddles.
            car.myRigidbody.AngularVelocity = Vector3.Zero;
            car.Transform.SetPositionAndRotation(TestGroundScene.WetPatchCenter + new Vector3(0, 1f, 0), Euler.ToQuaternion(new Vector3(0, 200f, 0)));
            engine.Renderer = headless;
            // The car was put down 1 above the patch, and this time lets it drop and settle on its
            // wheels before the pictures.
            Run(engine, 1.5f, () => { car.brake = false; car.accelFwd = 0f; });
            cam.Transform.Position = TestGroundScene.WetPatchCenter + new Vector3(1.5f, 1.3f, -9f);
            cam.Transform.LookAt(TestGroundScene.WetPatchCenter + new Vector3(0, 0.2f, 0));
            var wet = Shot(5, "wet-patch.png");
            var dry = Shot(0, "wet-patch-q0.png");
            Assert.True(LowerHalfDifference(wet, dry) > 2.0, $"the puddles look the same with and without their reflection ({LowerHalfDifference(wet, dry):F2})");

            // The old car into the wall, then a look at its front.
            var wallFace = TestGroundScene.WallCenter.X - 0.5f;
            var old = engine.Instantiate(CarTemplates.SinglePlayer[1], new Vector3(wallFace - 70f, 1f, TestGroundScene.WallCenter.Z + 10f), Euler.ToQuaternion(new Vector3(0, 90f, 0)))!.GetComponent<VehicleControl>()!;
            old.doğmaesnasındaseslerikapat = true;
            engine.Renderer = headless;
            Run(engine, 7f, () => old.accelFwd = 1f);
            // Backs away from the wall first: the camera goes 3.2 ahead of the car's origin, which
            // would be beyond the wall's face if the nose still touched it.
            Run(engine, 1.5f, () => { old.accelFwd = 0f; old.accelBack = -1f; });
            Run(engine, 1.5f, () => old.accelBack = 0f);
            var front = old.Transform.Position + old.Transform.Forward * 3.2f + old.Transform.Right * -2.2f + new Vector3(0, 1.4f, 0);
            cam.Transform.Position = front;
            cam.Transform.LookAt(old.Transform.Position + new Vector3(0, 0.2f, 0));
            var dent = Shot(5, "dent.png");
            // Only that a picture came back is checked here; AHitAt150ShowsItsDentInTheChaseView
            // measures how much of a dent is visible.
            Assert.True(dent.Length > 0);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
            else Console.WriteLine($"screenshots in {dir}");
        }

        // These frames last 1/60 s each, so the simulation moves on by 0.05 s during a shot,
        // unlike in the static Shot, where time stands still.
        byte[] Shot(int level, string name)
        {
            engine.QualityLevel = level;
            engine.Renderer = renderer;
            // One frame would not do: a new window's first frame leaves the mirror undrawn, and it
            // appears in the second.
            for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
            var path = Path.Combine(dir, name);
            Assert.True(renderer.Screenshot(path));
            return Pixels(path);
        }
    }

    /// <summary>
    /// The police car nose first at an angle into the test ground's wall at 150 km/h, seen by a camera that follows
    /// it as the chase camera does (yaw and pitch damped over 0.3 s, 20° down onto a pivot 2.1 m above the car,
    /// 7.5 m back). At moments after the hit the view is taken twice from the same pose: with the dented panels,
    /// and with the built ones put back. What differs is what of the dent a player sees.
    /// </summary>
    [Fact]
    public void AHitAt150ShowsItsDentInTheChaseView()
    {
        // A plain Fact runs without a display too, so the test looks for one itself and ends early
        // when there is none.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // The variable's value is the folder to write to here, while in the test above any value
        // that isn't empty just keeps the temporary folder.
        var dir = Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is { Length: > 0 } keep ? keep : Path.Combine(Path.GetTempPath(), "kayma-dent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 5 });
        using var window = new GameWindow();
        using var renderer = new RaylibRenderer(window);
        var headless = new HeadlessRenderer();
        CarTemplates.Register(engine);
        try
        {
            engine.Physics = new PhysicsWorld(engine);
            engine.Renderer = headless;
            engine.Scenes.Register(TestGroundScene.Name, ctx => TestGroundScene.Build(ctx, null));
            engine.Scenes.LoadNow(TestGroundScene.Name);
            var wallFace = TestGroundScene.WallCenter.X - 0.5f;
            // At 55° the car gains 12 / tan 55°, about 8.4, in Z while it covers the 12 in X, so
            // starting 8 to the side aims it close to the wall's centre.
            var car = engine.Instantiate(CarTemplates.SinglePlayer[0], new Vector3(wallFace - 12f, 1f, TestGroundScene.WallCenter.Z - 8f), Euler.ToQuaternion(new Vector3(0, 55f, 0)))!.GetComponent<VehicleControl>()!;
            car.doğmaesnasındaseslerikapat = true;
            var damage = car.GetComponent<VehicleDamage>()!;
            var cam = Camera.Main!;
            // Started at the car's own heading and the 20° tilt, with no speed, so the camera
            // doesn't swing in from elsewhere.
            float yaw = 55f, pitch = 20f, yawSpeed = 0f, pitchSpeed = 0f;
            // Call it once per frame of 1/60 s: the damping assumes that step and carries its
            // speeds over in the captured variables. It runs before the frame does, so the camera
            // is placed by the pose the previous frame left.
            void Follow()
            {
                var e = car.Transform.EulerAngles;
                yaw = MathUtil.SmoothDampAngle(yaw, e.Y, ref yawSpeed, 0.3f, 1f / 60f);
                pitch = MathUtil.SmoothDampAngle(pitch, e.X + 20f, ref pitchSpeed, 0.3f, 1f / 60f);
                var look = Euler.ToQuaternion(new Vector3(pitch, yaw, 0f));
                cam.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(0, 2.1f, 0) + Vector3.Transform(-Vector3.UnitZ, look) * 7.5f, look);
            }
            Run(engine, 0.5f, Follow);
            // Taken before the hit. The damage shows a dented copy in place of these meshes, so
            // they stay whole and can be put back for comparison.
            var built = damage.Meshes.Select(m => m.Mesh).ToArray();
            // Held at 150 km/h up to the wall, as a drift that runs wide ends.
            for (int i = 0; i < 120 && !damage.crashSound!.IsPlaying; i++)
            {
                // Set again each frame so that nothing slows the car: 150 / 3.6 is about 41.7 m/s
                // along its nose, with the vertical speed left to gravity and the suspension. The
                // loop gives up after 120 frames, or 2 s, and the assertion below then reports
                // that the wall wasn't reached.
                car.myRigidbody.Velocity = (car.Transform.Forward * (150f / 3.6f)) with { Y = car.myRigidbody.Velocity.Y };
                Follow();
                engine.RunFrame(1f / 60f);
            }
            Assert.True(damage.crashSound!.IsPlaying, "the car reached the wall");

            var seen = new List<string>();
            // Starts at the largest share possible, so the first moment replaces it or equals it.
            double least = 1;
            float elapsed = 0f;
            foreach (float after in new[] { 0.3f, 0.8f, 2f })
            {
                // The moments count from the hit, so only the remainder is run: 0.3 s, then 0.5 s,
                // then 1.2 s.
                Run(engine, after - elapsed, Follow);
                elapsed = after;
                var dented = Shot(engine, renderer, Path.Combine(dir, $"chase-{after:0.0}s-dented.png"));
                var shown = damage.Meshes.Select(m => m.Mesh).ToArray();
                // Only the meshes change between the two pictures; car and camera keep their pose
                // because Shot's frames take no time.
                for (int i = 0; i < built.Length; i++) damage.Meshes[i].Mesh = built[i];
                var whole = Shot(engine, renderer, Path.Combine(dir, $"chase-{after:0.0}s-built.png"));
                // The dented meshes go back before time moves on, so the next moment is again
                // pictured with its dent.
                for (int i = 0; i < shown.Length; i++) damage.Meshes[i].Mesh = shown[i];
                double changed = ChangedShare(dented, whole, 24);
                seen.Add($"{after}s: {changed:P2}");
                // The smallest share is what gets tested, so the dent has to show at each moment
                // and not just at the best one.
                least = Math.Min(least, changed);
            }
            // Up close, for whoever keeps the images.
            cam.Transform.Position = car.Transform.TransformPoint(new Vector3(2.2f, 1.6f, 4.2f));
            cam.Transform.LookAt(car.Transform.TransformPoint(new Vector3(0.6f, 0f, 1.6f)));
            Shot(engine, renderer, Path.Combine(dir, "close.png"));
            // About a thousand pixels of a 1280 × 720 view at every moment: the crumpled corner, not a flicker.
            Assert.True(least > 0.001, $"the dent changes {string.Join(", ", seen)} of the chase view");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KAYMA_KEEP_SCREENSHOTS") is not { Length: > 0 }) Directory.Delete(dir, true);
        }
    }

    static byte[] Shot(Kayma.Platform.Engine.Engine engine, RaylibRenderer renderer, string path)
    {
        engine.QualityLevel = 3;
        engine.Renderer = renderer;
        // Frames of zero length draw without moving the simulation, which lets two shots in a row
        // differ only by what the caller changed.
        for (int i = 0; i < 3; i++) engine.RunFrame(0f);
        Assert.True(renderer.Screenshot(path));
        return Pixels(path);
    }

    /// <summary>The share of pixels whose colour differs by more than a threshold in any channel.</summary>
    static double ChangedShare(byte[] a, byte[] b, int threshold)
    {
        int changed = 0;
        // Four bytes a pixel, of which the fourth, alpha, isn't compared. A pixel counts once
        // however many of its channels differ, and both pictures must have the same size.
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > threshold || Math.Abs(a[i + 1] - b[i + 1]) > threshold || Math.Abs(a[i + 2] - b[i + 2]) > threshold) changed++;
        return changed / (double)(a.Length / 4);
    }

    /// <summary>
    /// The controls are set before each frame so that they act in it. Half a second gives 30
    /// frames, a part of a frame counts as a whole one, and zero seconds runs none.
    /// </summary>
    static void Run(Kayma.Platform.Engine.Engine engine, float seconds, Action drive)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            drive();
            engine.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// The size of the picture read last: each call of Pixels overwrites it, so pictures to be
    /// compared must be equally large.
    /// </summary>
    static int width, height;

    static byte[] Pixels(string path)
    {
        var png = Kayma.Platform.Tests.Render.PngStats.Read(path);
        width = png.Width;
        height = png.Height;
        return png.Rgba;
    }

    /// <summary>
    /// Mean difference per colour channel over the lower half of the rows, 360 to 719 in a picture
    /// 720 high. If every pixel there differed by 10, 0 and 20, the result would be 10.
    /// </summary>
    static double LowerHalfDifference(byte[] a, byte[] b)
    {
        double sum = 0;
        int n = 0;
        for (int y = height / 2; y < height; y++)
            for (int x = 0; x < width; x++, n++)
            {
                int i = (y * width + x) * 4;
                sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
            }
        return sum / (3.0 * n);
    }

    static double DarkShare(byte[] px)
    {
        int dark = 0;
        // All three channels must be under 30, so a deep but saturated colour such as a pure blue
        // of 200 isn't counted.
        for (int i = 0; i < px.Length; i += 4)
            if (px[i] < 30 && px[i + 1] < 30 && px[i + 2] < 30) dark++;
        return dark / (double)(px.Length / 4);
    }
}
