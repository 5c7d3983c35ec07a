/*
 * Checks calls that a script schedules by method name: single, repeating, cancelled and misnamed
 * ones. Setup builds a scene with one Timer and runs a frame; each test then schedules Ring and
 * steps frames, reading from Fired how often it ran. Delays count in game time, so the time scale
 * stretches or holds them.
 */
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Core;

public class DelayedCallTests
{
    class Timer : Script
    {
        public List<float> Fired = [];
        /// <summary>
        /// Notes the game time of the call; the tests use only the number of entries.
        /// </summary>
        public void Ring() => Fired.Add(Kayma.Platform.Engine.Time.Elapsed);
    }

    /// <summary>
    /// The caller owns the returned engine and has to dispose it.
    /// </summary>
    static (TestEngine, Timer) Setup()
    {
        var t = new TestEngine();
        Timer timer = null!;
        t.Scene("s", _ => timer = new SceneObject("timer").AddComponent<Timer>());
        t.Frames(1);
        return (t, timer);
    }

    /// <summary>
    /// 3 s are 180 frames, and one more allows for rounding in the summed time. The call must not
    /// have come two frames earlier, at 179, and must have come by 181.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 3f, 181)]   // 3 s at 60 frames a second
    [InlineData(0.5f, 3f, 361)]   // half speed: twice the frames
    public void A_delayed_call_runs_after_its_delay_in_game_time(float scale, float delay, int framesUntil)
    {
        var (t, timer) = Setup();
        // The underscore is a real variable here, so the engine is disposed when the test ends.
        using var _ = t;
        t.Engine.Time.TimeScale = scale;
        timer.Invoke(nameof(Timer.Ring), delay);
        t.Frames(framesUntil - 2);
        Assert.Empty(timer.Fired);
        t.Frames(2);
        Assert.Single(timer.Fired);
    }

    [Fact]
    public void A_paused_game_holds_delayed_calls()
    {
        var (t, timer) = Setup();
        using var _ = t;
        timer.Invoke(nameof(Timer.Ring), 1f);
        t.Engine.Time.TimeScale = 0f;
        // Ten seconds of frames pass at scale 0. The full delay must still lie ahead afterwards,
        // which takes the 61 frames below.
        t.Frames(600);
        Assert.Empty(timer.Fired);
        t.Engine.Time.TimeScale = 1f;
        t.Frames(61);
        Assert.Single(timer.Fired);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rhythm_when_frames_do_not_divide_its_interval()
    {
        var (t, timer) = Setup();
        using var _ = t;
        // Due every 1.5 frames: 39 calls in 59 frames, at most one a frame; timing from each late call would make 29.
        timer.InvokeRepeating(nameof(Timer.Ring), 0.025f, 0.025f);
        // 59 / 1.5 = 39.3, so the 39th call, due at frame 58.5, falls in the last frame.
        t.Frames(59);
        Assert.Equal(39, timer.Fired.Count);
    }

    [Fact]
    public void Delayed_calls_die_with_their_component_and_can_be_cancelled()
    {
        var (t, timer) = Setup();
        using var _ = t;
        timer.Invoke(nameof(Timer.Ring), 0.5f);
        Assert.True(timer.IsInvoking(nameof(Timer.Ring)));
        timer.CancelInvoke(nameof(Timer.Ring));
        Assert.False(timer.IsInvoking(nameof(Timer.Ring)));
        // Scheduled again after the cancel, so that the empty list also proves that destroying the
        // component alone drops a pending call.
        timer.Invoke(nameof(Timer.Ring), 0.5f);
        SceneObject.Destroy(timer);
        t.Frames(120);
        Assert.Empty(timer.Fired);
    }

    [Fact]
    public void Invoking_a_missing_method_is_an_error_line()
    {
        var (t, timer) = Setup();
        using var _ = t;
        t.ExpectError("nothingHere");
        // The error is expected from this call itself: no frame runs before the log is checked.
        timer.Invoke("nothingHere", 0.1f);
        Assert.Contains(t.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("nothingHere"));
    }
}
