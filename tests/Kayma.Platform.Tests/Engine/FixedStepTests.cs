using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Core;

public class FixedStepTests
{
    class Stepper : Script
    {
        public int Ran;
        protected internal override void FixedUpdate() => Ran++;
    }

    // Paced to the frame time the test gives, so a long frame is possible headless.
    static (Kayma.Platform.Engine.Engine, Stepper) Paced(float timeScale)
    {
        var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Realtime = true, Seed = 1 });
        Stepper stepper = null!;
        engine.Scenes.Register("s", _ => stepper = new SceneObject("stepper").AddComponent<Stepper>());
        engine.Scenes.LoadNow("s");
        engine.RunFrame(0f);
        engine.Time.TimeScale = timeScale;
        return (engine, stepper);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 0)]   // a 60 Hz frame: no step is due yet
    [InlineData(4f, 1f / 60f, 3)]   // fast forward: 0.067 s of game time
    [InlineData(1f, 0.333f, 16)]    // the longest frame that counts
    [InlineData(4f, 0.333f, 16)]    // 1.33 s of game time, but no more steps than fit in the cap
    [InlineData(4f, 5f, 16)]        // a stall: the frame is capped before it is scaled
    public void A_frame_runs_the_due_fixed_steps_up_to_the_cap(float timeScale, float frameSeconds, int expected)
    {
        var (engine, stepper) = Paced(timeScale);
        using var _ = engine;
        engine.RunFrame(frameSeconds);
        Assert.Equal(expected, stepper.Ran);
    }

    [Fact]
    public void Time_past_the_cap_is_dropped_not_carried_into_the_next_frame()
    {
        var (engine, stepper) = Paced(4f);
        using var _ = engine;
        engine.RunFrame(1f);
        stepper.Ran = 0;
        engine.RunFrame(1f / 60f);
        // 0.067 s plus less than one step left over: a carried backlog would run the cap again.
        Assert.InRange(stepper.Ran, 3, 4);
    }
}
