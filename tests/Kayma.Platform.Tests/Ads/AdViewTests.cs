/*
 * Plays the ads through real UI objects, so hit testing, focus and key handling are part of what
 * is tested. Rig places a game button under the ads, counts its clicks and records the agent's
 * events. Each test shows a video or banner, clicks or presses keys through the UI fixture, and
 * checks both the events and whether the game button was reached.
 */
using System.Numerics;
using Kayma.Platform.Ads;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Tests.Ui;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ads;

/// <summary>The ads as the player meets them: UI objects over the game, pressed through the UI's own hit testing and keys.</summary>
public class AdViewTests
{
    /// <summary>
    /// Holds a UI with one game button and an agent that is already initialised. Rewarded video
    /// availability is not recorded, so event lists here are shorter than those of AdRig.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly UiFixture Fx = new();
        public readonly HouseAdProvider House = new(new HouseAdOptions { LoadDelaySeconds = 0f });
        public readonly AdAgent Agent;
        public readonly Button Game;
        public readonly List<string> Events = [];
        public int GameClicks;

        public Rig()
        {
            Agent = AdAgent.Install(Fx.Engine, House);
            Game = Fx.Button("Play", new Vector2(900, 500));
            Game.OnClick += () => GameClicks++;
            Agent.RewardedVideoClicked += _ => Events.Add("clicked");
            Agent.RewardedVideoClosed += () => Events.Add("closed");
            Agent.RewardedVideoRewarded += _ => Events.Add("rewarded");
            Agent.BannerClicked += () => Events.Add("banner clicked");
            Agent.BannerScreenPresented += () => Events.Add("presented");
            Agent.BannerScreenDismissed += () => Events.Add("dismissed");
            Agent.Init("key");
            // With no load delay, one frame is enough for a video to be ready to show.
            Fx.Frames(1);
        }

        /// <summary>
        /// An object already marked for destruction counts as gone, so a test can check right after
        /// a close.
        /// </summary>
        public SceneObject? Find(string path) => Fx.Engine.FindPath(path) is { IsAlive: true, IsDestroying: false } o ? o : null;

        public void Play(int frames)
        {
            Agent.ShowRewardedVideo();
            Fx.Frames(frames);
        }

        public void Dispose() => Fx.Dispose();
    }

    [Fact]
    public void The_video_covers_the_game_counts_down_and_is_closed_by_its_button_once_it_has_played()
    {
        using var r = new Rig();
        r.Play(60);
        // 60 frames are one second, which leaves 14 of the 15.
        Assert.Equal("14", r.Find("AdVideo/Countdown/Seconds")!.GetComponent<TextLabel>()!.Text);
        Assert.False(r.Find("AdVideo/Close")!.ActiveSelf);

        // Presses meant for the game land on the ad; Enter does nothing yet.
        r.Fx.Click(r.Game);
        r.Fx.Press(Key.Enter);
        // The click on the game button's place was taken by the ad covering it, which is why
        // "clicked" is recorded below.
        Assert.Equal(0, r.GameClicks);
        Assert.Equal(["clicked"], r.Events);
        Assert.NotNull(r.House.Video);

        r.Fx.Frames(15 * 60);
        var close = r.Find("AdVideo/Close")!;
        Assert.True(close.ActiveSelf);
        Assert.True(r.Find("AdVideo/Reward")!.ActiveSelf);
        // The close button takes the focus when it appears, so Enter or a gamepad can close the
        // video without a pointer.
        Assert.Same(close.GetComponent<Button>(), r.Fx.Ui.Focused);
        r.Fx.Click(close.GetComponent<Button>()!);
        // The reward comes when the video has played to its end, before the close and independent
        // of it.
        Assert.Equal(["clicked", "rewarded", "closed"], r.Events);
        Assert.Null(r.Find("AdVideo"));

        r.Fx.Click(r.Game);
        Assert.Equal(1, r.GameClicks);
    }

    /// <summary>
    /// After 60 frames the video is still playing, so only Esc and B close it; after 15 * 60 it has
    /// ended and Enter and A do too.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, 60, false)]
    [InlineData(Key.Escape, 60, true)]
    [InlineData(Key.GamepadB, 60, true)]
    [InlineData(Key.GamepadA, 60, false)]
    [InlineData(Key.Enter, 15 * 60, true)]
    [InlineData(Key.GamepadA, 15 * 60, true)]
    [InlineData(Key.Escape, 15 * 60, true)]
    public void Keys_close_the_video_at_the_end_and_Esc_or_B_before_it_without_the_reward(Key key, int frames, bool closes)
    {
        using var r = new Rig();
        r.Play(frames);
        r.Fx.Press(key);
        Assert.Equal(closes, r.Events.Contains("closed"));
        // The reward depends on how long the video ran, not on the key that was pressed.
        Assert.Equal(frames >= 15 * 60, r.Events.Contains("rewarded"));
    }

    [Fact]
    public void Keyboard_focus_cannot_rest_on_the_game_under_a_playing_video()
    {
        using var r = new Rig();
        r.Fx.Ui.Focus(r.Game);
        r.Play(30);
        // Opening the video takes the focus off the game button. Tab must not bring it back, or
        // Enter would press the button under the ad.
        Assert.Null(r.Fx.Ui.Focused);
        r.Fx.Press(Key.Tab);
        r.Fx.Press(Key.Enter);
        Assert.Equal(0, r.GameClicks);
    }

    [Fact]
    public void A_video_outlives_a_scene_change_and_holds_the_sounds_it_paused()
    {
        using var r = new Rig();
        var audio = AudioSystem.For(r.Fx.Engine);
        r.Play(30);
        Assert.True(audio.AllPaused);
        r.Fx.Engine.Scenes.Register("other", _ => { });
        r.Fx.Engine.Scenes.LoadNow("other");
        r.Fx.Frames(1);
        // The ad's objects have to survive the scene load, or the video would go on without a way
        // to close it.
        Assert.NotNull(r.Find("AdVideo/Skip"));

        r.Fx.Press(Key.Escape);
        Assert.False(audio.AllPaused);

        // Sounds that were paused before the video stay paused after it.
        audio.PauseAll();
        // These frames let the next video load, since the first one has been used up.
        r.Fx.Frames(2);
        r.Play(30);
        r.Fx.Press(Key.Escape);
        // The video restores the pause state it found: sounds ran before the first video and were
        // paused before the second.
        Assert.True(audio.AllPaused);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_in_banner_size_and_a_click_opens_its_screen_until_Esc()
    {
        using var r = new Rig();
        r.Agent.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        r.Fx.Frames(2);
        var strip = r.Find("AdBanner/Banner")!;
        // UI boxes count Y upwards, so the bottom edge is 0. The X is (1920 - 720) / 2 = 600.
        Assert.Equal(new UiBox(600, 0, 720, 112.5f), strip.GetComponent<UiRect>()!.ComputeBox());

        // The strip covers only its own box, so this click still reaches the game; the same click
        // after the banner's screen opens does not.
        r.Fx.Click(r.Game);
        r.Fx.Click(strip.GetComponent<Button>()!);
        Assert.Equal(1, r.GameClicks);
        Assert.NotNull(r.Find("AdBannerScreen/Back"));
        r.Fx.Click(r.Game);
        Assert.Equal(1, r.GameClicks);

        r.Fx.Press(Key.Escape);
        Assert.Null(r.Find("AdBannerScreen"));
        Assert.Equal(["banner clicked", "presented", "dismissed"], r.Events);
        // Esc closes the screen that the banner opened, not the banner itself.
        Assert.NotNull(r.Find("AdBanner/Banner"));
    }
}
