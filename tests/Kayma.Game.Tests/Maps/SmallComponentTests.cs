/*
 * Exercises small components on their own, without loading a driving map. Most tests build their
 * objects inside the fixture's Load callback, keep them in locals, and then call the component's
 * public methods and read its state. The police lights need frames to advance, while the slider
 * and filming calls take effect at once. The car switch test uses a driving ground instead,
 * because it needs real cars and a camera.
 */
using Kayma.Game.Driving;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Maps;

public class SmallComponentTests
{
    [Fact]
    public void Police_lights_run_the_twelve_step_pattern_and_go_dark_and_mute_when_off()
    {
        using var game = new GameFixture();
        PoliceLights lights = null!;
        game.Load("p", ctx =>
        {
            var o = new SceneObject(ctx.Engine, "polis");
            // The siren is 22050 zero samples, enough for the source to have something to play.
            var clip = AudioClip.FromSamples("siren", new float[22050]);
            lights = o.AddComponent(new PoliceLights
            {
                policeAudioSource = o.AddComponent(new AudioSource { Loop = true }),
                policeAudioClips = [clip],
                RedLights = [o.AddComponent(new Light()), o.AddComponent(new Light())],
                BlueLights = [o.AddComponent(new Light())],
            });
        });
        // 80 frames at three per step make 26 whole steps and a cut one, which covers the
        // twelve-step pattern twice. The state is copied after each frame because the lights keep
        // changing.
        var steps = new List<(int Step, bool Red, bool Blue)>();
        for (int i = 0; i < 80; i++)
        {
            game.Frames(1);
            steps.Add((lights.lightNum, lights.RedLights[0].Enabled, lights.BlueLights[0].Enabled));
        }
        // Repeats are dropped by keeping a sample only where its step differs from the one before:
        // 1, 1, 1, 2, 2, 2 becomes 1, 2. The first 14 entries include the wrap from 12 back to 1.
        var order = steps.Select(s => s.Step).Where((s, i) => i == 0 || s != steps[i - 1].Step).ToList();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 1, 2], order.Take(14));
        // Each step lasts 1/20 s: three frames at 60 Hz (the last run may be cut off).
        var runs = new List<int> { 1 };
        for (int i = 1; i < steps.Count; i++)
            if (steps[i].Step == steps[i - 1].Step) runs[^1]++; else runs.Add(1);
        Assert.All(runs.SkipLast(1), r => Assert.Equal(3, r));
        // Red is lit in steps 1 and 3 and blue in 5 and 7. In the other eight steps both are dark,
        // so the two colours are never lit together.
        foreach (var (step, red, blue) in steps)
        {
            Assert.Equal(step is 1 or 3, red);
            Assert.Equal(step is 5 or 7, blue);
        }
        Assert.True(lights.policeAudioSource!.IsPlaying);

        // The switch is a plain field that the component acts on in its next frame, hence the
        // frame before each check. The siren is judged by its mute state, which has to clear again
        // when the lights come back on.
        lights.activeLight = false;
        game.Frames(1);
        Assert.True(lights.policeAudioSource.Mute);
        Assert.All(lights.RedLights.Concat(lights.BlueLights), l => Assert.False(l.Enabled));
        lights.activeLight = true;
        game.Frames(1);
        Assert.False(lights.policeAudioSource.Mute);
    }

    /// <summary>
    /// A value between whole numbers counts as the lower one: 2.9 gives the word for 2 and 1.5 the
    /// word for 1. Values without a word, 3 for the gears and 0.5 for the drive, leave the label's
    /// earlier text "eski" in place.
    /// </summary>
    [Theory]
    [InlineData(SliderTextShowText.Type.GearType, 1f, "OTOMATİK")]
    [InlineData(SliderTextShowText.Type.GearType, 2.9f, "MANUEL")]
    [InlineData(SliderTextShowText.Type.GearType, 3f, "eski")]
    [InlineData(SliderTextShowText.Type.DrivingType, 1.5f, "FWD")]
    [InlineData(SliderTextShowText.Type.DrivingType, 2f, "RWD")]
    [InlineData(SliderTextShowText.Type.DrivingType, 3f, "AWD")]
    [InlineData(SliderTextShowText.Type.DrivingType, 0.5f, "eski")]
    public void Slider_words(SliderTextShowText.Type type, float value, string text)
    {
        using var game = new GameFixture();
        SliderTextShowText s = null!;
        game.Load("s", ctx =>
        {
            var label = UiFactory.Label(UiFactory.Canvas(ctx.Engine, "c").Transform, "l", "eski");
            s = label.SceneObject.AddComponent(new SliderTextShowText { type = type });
        });
        game.Frames(1);
        s.ShowValue(value);
        // The test never assigns txt, so the component has to have found the label on its own
        // object by now.
        Assert.Equal(text, s.txt!.Text);
    }

    /// <summary>
    /// The number is rounded to four decimals and carries no padding zeros: 123.456789 becomes
    /// 123.4568, while 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(5f, "5 HP")]
    [InlineData(0.25f, "0.25 HP")]
    [InlineData(123.456789f, "123.4568 HP")]
    public void Slider_number_and_suffix(float value, string text)
    {
        using var game = new GameFixture();
        SliderTextShow s = null!;
        game.Load("s", ctx => s = UiFactory.Label(UiFactory.Canvas(ctx.Engine, "c").Transform, "l", "").SceneObject.AddComponent(new SliderTextShow { add = " HP" }));
        game.Frames(1);
        s.ShowValue(value);
        Assert.Equal(text, s.txt!.Text);
    }

    [Fact]
    public void Filming_toggle_hides_then_shows_the_six_objects()
    {
        using var game = new GameFixture();
        çekimiçin film = null!;
        SceneObject[] objs = [];
        game.Load("f", ctx =>
        {
            objs = [.. Enumerable.Range(0, 6).Select(i => new SceneObject(ctx.Engine, "n" + i))];
            film = new SceneObject(ctx.Engine, "film").AddComponent(new çekimiçin
            {
                nesnebir = objs[0], nesneiki = objs[1], nesneüç = objs[2], nesnedört = objs[3], nesnebeş = objs[4], nesnealtı = objs[5],
            });
        });
        // No frame runs between the two calls, so each one must switch all six objects
        // immediately.
        film.nesneleriaçkapat();
        Assert.All(objs, o => Assert.False(o.ActiveSelf));
        film.nesneleriaçkapat();
        Assert.All(objs, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Car_switch_hands_control_and_the_camera_to_one_car()
    {
        using var ground = new Driving.DrivingGround();
        // Cars 1 and 2 are set at x = 10 and x = 20, which keeps them apart from each other on the
        // ground.
        var cars = new[] { ground.Car(0), ground.Car(1, new(10, 1.2f, 0)), ground.Car(2, new(20, 1.2f, 0)) };
        ground.Engine.Store = Kayma.Platform.Store.Store.InMemory();
        ground.Engine.Store.SetInt("seçilenaraç", 9); // the camera spawns nothing of its own
        var camObject = new SceneObject(ground.Engine, "kamera");
        // Switch starts at 2 so that the later check for 0 shows that changing cars returns the
        // camera to the chase view.
        var cam = camObject.AddComponent(new VehicleCamera { Switch = 2 });
        var sw = camObject.AddComponent(new CarSwitch { Cars = [.. cars.Select(c => c.Transform)], MyCamera = camObject.Transform });

        sw.CurrentCarActive(1);
        Assert.Equal([false, true, false], cars.Select(c => c.activeControl));
        Assert.Same(cars[1].Transform, cam.target);
        Assert.Equal(0, cam.Switch);
        // The camera must hold the very list that belongs to the car, not one with equal contents.
        Assert.Same(cars[1].carSetting.cameraSwitchView, cam.cameraSwitchView);

        // With three cars, index 7 matches none: the call must not throw, and it takes control
        // away from the car that had it.
        sw.CurrentCarActive(7);
        Assert.All(cars, c => Assert.False(c.activeControl));
    }
}
