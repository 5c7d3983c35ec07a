/*
 * Plays the banner's start-up and events against the house ad provider and reads the result from
 * the log. AdScene loads the menu and runs one frame, further frames let queued events arrive, and
 * Mark hides the lines logged so far. A load delay of zero makes the load result follow the
 * start-up at once.
 */
using Kayma.Game.Ads;
using Kayma.Platform.Ads;

namespace Kayma.Game.Tests.Ads;

public class BannerStartTests
{
    [Fact]
    public void Start_logs_its_steps_in_order_and_hears_a_load_that_follows_at_once()
    {
        using var s = new AdScene(new HouseAdOptions { LoadDelaySeconds = 0f }, banner: true);
        s.Game.Frames(2);
        var id = s.Game.Store.GetString(AdvertiserId.StoreKey);

        Assert.Matches("^[0-9a-f-]{36}$", id);
        // The scene also holds the watch-video object, so its "Rewarded" lines are filtered out.
        // The loaded line must come last: a handler attached too late would miss a load that has
        // no delay.
        Assert.Equal(
        [
            "vexa-script: MyAppStart Start called",
            "vexa-script: Adrelay.Agent.getAdvertiserId : " + id,
            "vexa-script: Adrelay.Agent.validateIntegration",
            "vexa-script: vexa version" + s.Agent.EngineVersion,
            "vexa-script: Adrelay.Agent.init",
            "vexa-script: I got BannerAdLoadedEvent",
        ], s.AdLines().Where(l => !l.Contains("Rewarded")));
        Assert.True(s.Agent.Configuration.ClientSideCallbacks);
        Assert.Contains(AdKeys.DefaultBanner, s.Agent.AppKeys);
        Assert.Equal((BannerSize.Banner, BannerPosition.Bottom, true), (s.House.Banner!.Size, s.House.Banner.Position, s.House.Banner.Loaded));
    }

    [Fact]
    public void A_failed_load_is_logged_with_code_and_description_and_no_banner_shows()
    {
        using var s = new AdScene(new HouseAdOptions { LoadDelaySeconds = 0f, FailLoads = true }, banner: true);
        s.Game.Frames(2);
        Assert.Contains("vexa-script: I got BannerAdLoadFailedEvent, code: 606, description : loads fail in this configuration", s.AdLines());
        Assert.Null(s.House.Banner);
    }

    [Fact]
    public void A_click_opens_the_promotion_screen_and_going_back_dismisses_it()
    {
        using var s = new AdScene(new HouseAdOptions { LoadDelaySeconds = 0f }, banner: true);
        s.Game.Frames(2);
        s.Mark();
        s.House.ClickBanner();
        s.Game.Frames(1);
        s.House.DismissBannerScreen();
        s.Game.Frames(1);
        Assert.Equal(
        [
            "vexa-script: I got BannerAdClickedEvent",
            "vexa-script: I got BannerAdScreenPresentedEvent",
            "vexa-script: I got BannerAdScreenDismissedEvent",
        ], s.AdLines());
    }

    [Fact]
    public void Leaving_the_application_is_logged_and_a_scene_entered_again_logs_once()
    {
        using var s = new AdScene(new HouseAdOptions { LoadDelaySeconds = 0f }, banner: true);
        s.Game.Frames(2);
        // Loads the menu a second time on the same agent. Were the first banner component still
        // listening, the event line below would appear twice.
        s.Load(banner: true);
        s.Game.Frames(2);
        s.Mark();
        s.Agent.Raise(AdEvent.Of(AdEventKind.BannerLeftApplication));
        s.Game.Engine.SetPaused(true);
        s.Game.Frames(1);
        // The pause line comes twice because the watch-video object and the banner each log it.
        // The agent's event is raised first yet logged last, since it waits for the next frame
        // while the pause is reported at once.
        Assert.Equal(["vexa-script: AppPauseHook = True", "vexa-script: AppPauseHook = True", "vexa-script: I got BannerAdLeftApplicationEvent"],
            s.AdLines());
        Assert.True(s.Agent.ApplicationPaused);
    }
}
