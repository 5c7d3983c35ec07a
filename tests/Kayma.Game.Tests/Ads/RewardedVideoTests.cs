/*
 * Checks what a rewarded video pays, what it logs and how it holds the game while it plays. A
 * watch button sets a flag and shows the video, the provider's events come back through the agent
 * as frames run, and the reward event pays according to the flag. Tests therefore wait for a load,
 * press, run frames and close, in that order; AdScene.Watch bundles these steps.
 */
using Kayma.Platform.Ads;
using Kayma.Platform.Audio;

namespace Kayma.Game.Tests.Ads;

public class RewardedVideoTests
{
    [Fact]
    public void A_completed_money_video_pays_250_once_and_logs_the_whole_sequence()
    {
        using var s = new AdScene();
        s.WaitForVideo();
        s.Mark();
        s.Videos.ödüllüreklamizle_paraödülü();
        // One frame past the video's 900, so the reward has been delivered while the video is
        // still open: payment does not wait for the close.
        s.Game.Frames(AdScene.VideoFrames + 1);
        Assert.Equal(1250f, s.Para);
        s.Close();
        // Long enough for the next video to load, which gives the final "value = True" line, and
        // for a second payment to show if there were one.
        s.Game.Frames(AdScene.LoadFrames + 60);

        Assert.Equal(1250f, s.Para);
        Assert.Equal(10f, s.Yakıt);
        Assert.Equal(
        [
            "gösterildi",
            "vexa-script: I got RewardedVideoAdOpenedEvent",
            "vexa-script: I got RewardedVideoAvailabilityChangedEvent, value = False",
            "vexa-script: I got RewardedVideoAdStartedEvent",
            "vexa-script: I got RewardedVideoAdEndedEvent",
            "ödül verildi",
            "vexa-script: I got RewardedVideoAdRewardedEvent, amount = 1 name = house",
            "vexa-script: I got RewardedVideoAdClosedEvent",
            "vexa-script: I got RewardedVideoAvailabilityChangedEvent, value = True",
        ], s.AdLines());

        // The next video, from the fuel button, pays fuel only: the money flag was spent.
        s.Watch(s.Videos.ödüllüreklamizle_yakıtödülü);
        Assert.Equal((1250f, 20f), (s.Para, s.Yakıt));
    }

    [Fact]
    public void A_fuel_video_pays_10_litres_past_the_full_tank_and_logs_no_reward_line()
    {
        // The full tank is 10, so 9.5 + 10 = 19.5 shows that the reward is not capped.
        using var s = new AdScene(yakıt: 9.5f);
        s.Mark();
        s.Watch(s.Videos.ödüllüreklamizle_yakıtödülü);
        Assert.Equal((1000f, 19.5f), (s.Para, s.Yakıt));
        Assert.DoesNotContain("ödül verildi", s.AdLines());
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_gives_the_game_back()
    {
        using var s = new AdScene();
        s.WaitForVideo();
        s.Mark();
        s.Videos.ödüllüreklamizle_paraödülü();
        // Stops after 840 of the 900 frames, one second short of the reward.
        s.Game.Frames(AdScene.VideoFrames - 60);
        s.Close();
        s.Game.Frames(120);

        Assert.Equal(1000f, s.Para);
        Assert.Equal(1f, s.Game.Engine.Time.TimeScale);
        var lines = s.AdLines();
        Assert.Contains("vexa-script: I got RewardedVideoAdClosedEvent", lines);
        Assert.DoesNotContain("vexa-script: I got RewardedVideoAdEndedEvent", lines);
        Assert.DoesNotContain("ödül verildi", lines);
    }

    [Fact]
    public void The_reward_follows_the_button_not_the_reward_data_of_the_sdk()
    {
        // An odd reward name and amount make it plain that they reach the log but not the balance,
        // which still rises by 250.
        using var s = new AdScene(new HouseAdOptions { LoadDelaySeconds = AdScene.LoadDelay, Reward = new("elmas", 9999) });
        s.Mark();
        s.Watch(s.Videos.ödüllüreklamizle_paraödülü);
        Assert.Equal(1250f, s.Para);
        Assert.Contains("vexa-script: I got RewardedVideoAdRewardedEvent, amount = 9999 name = elmas", s.AdLines());

        // A reward that no button asked for pays nothing.
        s.Agent.Raise(AdEvent.Rewarded(new("elmas", 9999)));
        s.Game.Frames(1);
        Assert.Equal((1250f, 10f), (s.Para, s.Yakıt));
    }

    [Fact]
    public void A_balance_changed_elsewhere_while_the_video_plays_survives_the_reward()
    {
        using var s = new AdScene();
        s.WaitForVideo();
        s.Videos.ödüllüreklamizle_paraödülü();
        s.Game.Frames(10);
        s.Game.Store.SetFloat("para", 40f);
        s.Game.Frames(AdScene.VideoFrames);
        // 40 + 250: the balance is read when the reward is paid. One remembered from the press
        // would give 1250 and undo the change.
        Assert.Equal(290f, s.Para);
    }

    [Fact]
    public void Pressing_with_no_video_loaded_logs_it_and_sets_no_flag()
    {
        using var s = new AdScene();
        // Only the constructor's single frame has run, so the 0.5 s load is still pending. The
        // reward raised after the press would pay 250 if the press had set the flag.
        s.Mark();
        s.Videos.ödüllüreklamizle_paraödülü();
        s.Agent.Raise(AdEvent.Rewarded(new("house", 1)));
        s.Game.Frames(1);
        Assert.Equal(1000f, s.Para);
        Assert.Equal(["ödüllü video mevcut değil"], s.AdLines());
    }

    [Fact]
    public void A_failed_show_logs_its_line_and_changes_nothing()
    {
        using var s = new AdScene(new HouseAdOptions { LoadDelaySeconds = 0f, FailShows = true });
        s.Game.Frames(2);
        s.Mark();
        s.Videos.ödüllüreklamizle_paraödülü();
        s.Game.Frames(AdScene.VideoFrames + 10);

        Assert.Equal((1000f, 10f), (s.Para, s.Yakıt));
        Assert.Equal(1f, s.Game.Engine.Time.TimeScale);
        Assert.Null(s.House.Video);
        Assert.Equal(
        [
            "gösterildi",
            "vexa-script: I got RewardedVideoAdShowFailedEvent, code :  520, description : shows fail in this configuration",
        ], s.AdLines());
    }

    [Fact]
    public void A_playing_video_stops_game_time_and_sounds_until_it_is_closed()
    {
        using var s = new AdScene();
        // A scale other than 1 shows that closing restores the earlier value instead of resetting
        // to normal speed.
        s.Game.Engine.Time.TimeScale = 0.5f;
        s.WaitForVideo();
        s.Videos.ödüllüreklamizle_paraödülü();
        s.Game.Frames(1);
        var gameTime = s.Game.Engine.Time.Elapsed;
        var audio = AudioSystem.For(s.Game.Engine);
        Assert.Equal((0f, true), (s.Game.Engine.Time.TimeScale, audio.AllPaused));

        s.Game.Frames(AdScene.VideoFrames + 30);
        // The video reaches its end while game time stands still, so it must run on a clock of its
        // own.
        Assert.Equal(gameTime, s.Game.Engine.Time.Elapsed);
        Assert.True(s.House.Video!.CloseVisible);

        s.Close();
        Assert.Equal((0.5f, false), (s.Game.Engine.Time.TimeScale, audio.AllPaused));
    }

    [Fact]
    public void Application_pause_is_logged_and_forwarded_and_stops_the_video_clock()
    {
        using var s = new AdScene();
        s.WaitForVideo();
        s.Videos.ödüllüreklamizle_paraödülü();
        s.Game.Frames(60);
        s.Mark();
        s.Game.Engine.SetPaused(true);
        var played = s.House.Video!.Elapsed;
        s.Game.Frames(AdScene.VideoFrames);
        Assert.True(s.Agent.ApplicationPaused);
        Assert.Equal(played, s.House.Video!.Elapsed);
        Assert.Equal(1000f, s.Para);

        s.Game.Engine.SetPaused(false);
        // With the 60 frames played before the pause this passes the 900 needed, so the video
        // resumes and pays.
        s.Game.Frames(AdScene.VideoFrames);
        Assert.False(s.Agent.ApplicationPaused);
        Assert.Equal(1250f, s.Para);
        Assert.Equal(["vexa-script: AppPauseHook = True", "vexa-script: AppPauseHook = False"],
            s.AdLines().Where(l => l.Contains("AppPauseHook")));
    }

    [Fact]
    public void A_menu_entered_again_hears_each_event_once_and_pays_once()
    {
        using var s = new AdScene();
        s.WaitForVideo();
        // The first menu's component has a flag set from a failed attempt when the scene is left.
        s.House.CloseVideo();
        // No frame runs between showing and closing, so no reward arrives to spend the money flag.
        s.Videos.ödüllüreklamizle_paraödülü();
        s.House.CloseVideo();
        // Replaces s.Videos with the new menu's component. If the old one still listened, its
        // leftover money flag would add 250 on the fuel reward, and the opened line would be
        // logged twice.
        s.Load(banner: false);
        s.Game.Frames(AdScene.LoadFrames);
        s.Mark();
        s.Watch(s.Videos.ödüllüreklamizle_yakıtödülü);

        Assert.Equal((1000f, 20f), (s.Para, s.Yakıt));
        Assert.Single(s.AdLines(), "vexa-script: I got RewardedVideoAdOpenedEvent");
    }
}
