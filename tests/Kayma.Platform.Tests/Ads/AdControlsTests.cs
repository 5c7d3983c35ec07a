/*
 * Tests the layout and input rules of the ads without any UI objects. AdLayout gives the boxes,
 * and AdControls.Apply takes one frame of pointer and key input and returns whether the ad kept it
 * from the game. The video cases start from Playing, which brings a rig to a chosen moment of a
 * video, and then compare the events that the input caused.
 */
using System.Numerics;
using Kayma.Platform.Ads;

namespace Kayma.Platform.Tests.Ads;

public class AdControlsTests
{
    const float W = 1920, H = 1080;

    /// <summary>
    /// The scale is 2.25 at 1920 by 1080 and 1.5 at 1280 by 720. A window 400 wide limits it to
    /// 1.25, where the banner fills the width, and 320 by 200 gives exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 720, 112.5)]
    [InlineData(1280, 720, 480, 75)]
    [InlineData(400, 1080, 400, 62.5)]
    [InlineData(320, 200, 320, 50)]
    public void The_banner_is_320_by_50_scaled_to_the_window_centred_on_the_bottom_edge(float w, float h, float bw, float bh)
    {
        var r = AdLayout.Banner(w, h, BannerSize.Banner, BannerPosition.Bottom);
        Assert.Equal((bw, bh), (r.Width, r.Height));
        Assert.Equal(((w - bw) / 2f, h - bh), (r.X, r.Y));
        // Y is counted down from the top edge here, so a top banner has 0 and a bottom one h - bh.
        Assert.Equal(0f, AdLayout.Banner(w, h, BannerSize.Banner, BannerPosition.Top).Y);
    }

    /// <summary>
    /// Starts a video and runs it for the given frames, 60 to the second. The events so far are
    /// thrown away, so the caller sees only what its input causes. The caller must dispose the rig.
    /// </summary>
    static (HouseAdProvider House, AdRig Rig) Playing(int frames)
    {
        var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 0f });
        rig.Agent.Init("key");
        rig.Frames(1);
        rig.Agent.ShowRewardedVideo();
        rig.Frames(frames);
        rig.Take();
        return (rig.House, rig);
    }

    /// <summary>
    /// The arguments are pressed, where, Enter and Esc.
    /// </summary>
    static AdInputFrame Press(Vector2 at) => new(true, at, false, false);
    static readonly Vector2 CloseAt = AdLayout.Close(W, H).Center;

    public static TheoryData<string, int, AdInputFrame, string[]> VideoInputs => new()
    {
        { "enter before the end does nothing", 60, new(false, default, true, false), [] },
        { "a press where the button will be is a click on the ad", 60, Press(CloseAt), ["clicked house"] },
        { "esc closes early", 60, new(false, default, false, true), ["closed", "available True"] },
        { "the button closes after the end", 15 * 60, Press(CloseAt), ["closed", "available True"] },
        { "enter closes after the end", 15 * 60, new(false, default, true, false), ["closed", "available True"] },
        { "a press beside the button clicks the ad", 15 * 60, Press(new(W / 2, H / 2)), ["clicked house"] },
    };

    [Theory]
    [MemberData(nameof(VideoInputs))]
    public void The_video_answers_the_pointer_and_keys_and_keeps_them_from_the_game(string why, int frames, AdInputFrame input, string[] events)
    {
        var (house, rig) = Playing(frames);
        using (rig)
        {
            // Apply returns true even in the row where Enter does nothing: a video on screen keeps
            // the input from the game regardless.
            Assert.True(AdControls.Apply(house, input, W, H), why);
            rig.Frames(1);
            Assert.True(rig.Take().Where(e => e != "ended" && !e.StartsWith("rewarded")).SequenceEqual(events), why);
        }
    }

    [Fact]
    public void Without_an_ad_up_the_input_goes_to_the_game_except_a_press_on_the_banner()
    {
        using var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 0f });
        rig.Agent.Init("key");
        rig.Agent.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        // No frame has run since LoadBanner, so the banner is not up yet and a press on its place
        // belongs to the game.
        Assert.False(AdControls.Apply(rig.House, Press(AdLayout.Banner(W, H, BannerSize.Banner, BannerPosition.Bottom).Center), W, H));
        rig.Frames(1);
        Assert.False(AdControls.Apply(rig.House, Press(new(W / 2, H / 2)), W, H));
        Assert.False(AdControls.Apply(rig.House, new(false, default, true, true), W, H));
        // Ten pixels above the bottom edge is inside the banner, which covers 967.5 to 1080.
        Assert.True(AdControls.Apply(rig.House, Press(new(W / 2, H - 10)), W, H));
        Assert.True(rig.House.Banner!.ScreenOpen);
    }
}
