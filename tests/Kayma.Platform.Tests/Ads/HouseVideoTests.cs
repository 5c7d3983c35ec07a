/*
 * Follows a rewarded video through loading, playing, reward and closing, and checks the cases in
 * which a show is refused. Tests count frames at 60 to the second, so one frame on either side of
 * a limit shows exactly when the state changes. Agent calls and House actions cause events, which
 * are read with Take after a frame has delivered them. The last two tests cover application pause
 * and events raised on another thread.
 */
using Kayma.Platform.Ads;

namespace Kayma.Platform.Tests.Ads;

public class HouseVideoTests
{
    [Fact]
    public void A_video_loads_after_the_delay_plays_fifteen_real_seconds_then_waits_for_its_close_button()
    {
        using var rig = new AdRig();
        Assert.False(rig.Agent.IsRewardedVideoAvailable());
        rig.Agent.Init("key");
        // 59 frames are just under the default delay of one second.
        rig.Frames(59);
        Assert.False(rig.Agent.IsRewardedVideoAvailable());
        rig.Frames(2);
        Assert.True(rig.Agent.IsRewardedVideoAvailable());
        Assert.Equal(["available True"], rig.Take());

        rig.Agent.ShowRewardedVideo();
        rig.Frames(1);
        Assert.Equal(["opened", "available False", "started"], rig.Take());
        // The game's time scale is 0 while the video is up, so the countdown cannot run on scaled
        // game time.
        Assert.Equal((0f, 15), (rig.Engine.Time.TimeScale, rig.House.Video!.SecondsLeft));
        Assert.False(rig.Agent.IsRewardedVideoAvailable());

        // With the frame already run this makes 899 of 900. The part of a second that remains
        // still shows as 1, because the count is rounded up.
        rig.Frames(15 * 60 - 2);
        Assert.False(rig.House.Video.CloseVisible);
        Assert.Equal(1, rig.House.Video.SecondsLeft);
        Assert.Empty(rig.Take());
        // The 900th frame completes the 15 seconds and brings the end and the reward together.
        rig.Frames(1);
        Assert.Equal(["ended", "rewarded house 1"], rig.Take());

        // The finished video stays up; nothing more happens until it is closed.
        rig.Frames(600);
        Assert.True(rig.House.Video.CloseVisible);
        Assert.Empty(rig.Take());
        rig.House.CloseVideo();
        rig.Frames(1);
        Assert.Equal(["closed"], rig.Take());
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        // Closing starts the next load, which takes the one-second delay again.
        rig.Frames(61);
        Assert.Equal(["available True"], rig.Take());
    }

    [Fact]
    public void Clicks_on_a_playing_video_are_reported_and_closing_early_forfeits_the_reward()
    {
        using var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 0f });
        rig.Agent.Init("key");
        rig.Frames(1);
        rig.Agent.ShowRewardedVideo();
        rig.Frames(60);
        rig.House.ClickVideo();
        rig.House.CloseVideo();
        // The video is closed by now, so this click must add nothing: "clicked house" appears once
        // below.
        rig.House.ClickVideo();
        // Another 15 seconds pass to show that a video closed early never ends or rewards later.
        rig.Frames(15 * 60);
        Assert.Equal(["available True", "opened", "available False", "started", "clicked house", "closed", "available True"], rig.Take());
    }

    /// <summary>
    /// Each row gives a reason, the provider's options, whether Init is called and the expected
    /// code. Failed loads give the same code as a load still under way, because in both cases there
    /// is no video to show.
    /// </summary>
    public static TheoryData<string, HouseAdOptions, bool, int> Refusals => new()
    {
        { "not initialised", new HouseAdOptions(), false, AdErrorCode.NotInitialized },
        { "nothing loaded yet", new HouseAdOptions { LoadDelaySeconds = 5f }, true, AdErrorCode.NoVideoLoaded },
        { "loads fail", new HouseAdOptions { LoadDelaySeconds = 0f, FailLoads = true }, true, AdErrorCode.NoVideoLoaded },
        { "shows fail", new HouseAdOptions { LoadDelaySeconds = 0f, FailShows = true }, true, AdErrorCode.ShowFailedByConfiguration },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_show_that_cannot_happen_fails_with_its_code_and_leaves_the_game_running(string why, HouseAdOptions options, bool init, int code)
    {
        using var rig = new AdRig(options);
        if (init) rig.Agent.Init("key");
        rig.Frames(2);
        // Discards what loading reported, such as "available True" in the "shows fail" row, so
        // only the refusal is compared.
        rig.Take();
        rig.Agent.ShowRewardedVideo();
        rig.Frames(2);
        Assert.True(rig.Take().SequenceEqual([$"show failed {code}"]), why);
        Assert.Null(rig.House.Video);
        // A refused show must not leave the game stopped at time scale 0.
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_second_show_while_one_plays_fails_and_does_not_restart_the_first()
    {
        using var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 0f });
        rig.Agent.Init("key");
        rig.Frames(1);
        rig.Agent.ShowRewardedVideo();
        rig.Frames(100);
        var video = rig.House.Video;
        rig.Take();
        rig.Agent.ShowRewardedVideo();
        rig.Frames(1);
        Assert.Equal([$"show failed {AdErrorCode.AlreadyShowing}"], rig.Take());
        // The same object shows that the running video was kept and not replaced by a new one.
        Assert.Same(video, rig.House.Video);
    }

    [Fact]
    public void Application_pause_reaches_the_provider_and_holds_every_clock()
    {
        using var rig = new AdRig();
        rig.Agent.Init("key");
        rig.Agent.OnApplicationPause(true);
        // Ten seconds pass while paused, far beyond the one-second delay, and the video still does
        // not load.
        rig.Frames(600);
        Assert.True(rig.House.ApplicationPaused);
        Assert.False(rig.Agent.IsRewardedVideoAvailable());
        rig.Agent.OnApplicationPause(false);
        // The load goes on only after the pause ends, and 61 frames complete it.
        rig.Frames(61);
        Assert.False(rig.House.ApplicationPaused);
        Assert.True(rig.Agent.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Events_raised_on_another_thread_reach_the_handlers_in_the_frame_on_the_main_thread()
    {
        using var rig = new AdRig();
        // -1 stands for "handler not called yet", as managed thread ids are positive.
        int main = Environment.CurrentManagedThreadId, seen = -1;
        rig.Agent.BannerLeftApplication += () => seen = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => rig.Agent.Raise(AdEvent.Of(AdEventKind.BannerLeftApplication)));
        worker.Start();
        // The time limit makes a stuck worker fail the test instead of hanging it.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        // The worker has finished and the handler still has not run, so Raise only queues the
        // event for the next frame.
        Assert.Equal(-1, seen);
        rig.Frames(1);
        Assert.Equal(main, seen);
    }
}
