/*
 * Follows the house banner from request to removal, and checks some duties of the agent that have
 * no part in showing ads. Banner tests ask the agent to load, run frames at 60 to the second and
 * read both the event list and House.Banner. The rest cover the stored advertiser id, the shared
 * agent of the running engine and handlers that throw.
 */
using Kayma.Platform.Ads;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Ads;

public class HouseBannerTests
{
    [Fact]
    public void A_banner_loads_after_the_delay_rotates_its_house_banners_and_goes_with_its_scene()
    {
        using var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 1f, BannerRotateSeconds = 2f });
        rig.Test.Scene("a", _ => { });
        rig.Agent.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        // A load before Init fails, and the failure is delivered in a frame, not from within the
        // call.
        rig.Frames(1);
        Assert.Equal([$"banner failed {AdErrorCode.NotInitialized}"], rig.Take());

        rig.Agent.Init("key");
        rig.Agent.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        // 59 frames fall just short of the one-second delay, and two more take it past.
        rig.Frames(59);
        Assert.False(rig.House.Banner!.Loaded);
        rig.Frames(2);
        // Init also starts loading a rewarded video with the same delay, so its event arrives
        // alongside the banner's.
        Assert.Equal(["available True", "banner loaded"], rig.Take());

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The index is read before each 120 frames, one rotation of two seconds. The fourth
            // reading is 0 again because the index wraps after 2.
            seen.Add(rig.House.Banner!.CreativeIndex);
            rig.Frames(120);
        }
        Assert.Equal([0, 1, 2, 0], seen);

        rig.Test.Scene("b", _ => { });
        Assert.Null(rig.House.Banner);
    }

    [Fact]
    public void A_failing_load_reports_once_and_shows_nothing()
    {
        using var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 0.5f, FailLoads = true });
        rig.Agent.Init("key");
        rig.Agent.LoadBanner(BannerSize.Banner, BannerPosition.Top);
        // Two seconds are four times the delay, so a load that was retried and reported again
        // would show up.
        rig.Frames(120);
        Assert.Equal([$"banner failed {AdErrorCode.LoadFailedByConfiguration}"], rig.Take());
        Assert.Null(rig.House.Banner);
    }

    [Fact]
    public void The_advertiser_id_is_made_once_and_kept_in_the_store()
    {
        using var rig = new AdRig();
        var id = rig.Agent.GetAdvertiserId();
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, rig.Agent.GetAdvertiserId());
        Assert.Equal(id, rig.Engine.Store!.GetString("platform.advertiserId"));

        rig.Engine.Store.DeleteAll();
        // With the store emptied a new id is made, so the agent must not hold on to the old one
        // itself.
        Assert.NotEqual(id, rig.Agent.GetAdvertiserId());
    }

    [Fact]
    public void The_shared_agent_is_the_one_registered_with_the_running_engine()
    {
        using var rig = new AdRig();
        Assert.Same(rig.Agent, AdAgent.Shared);
        // Making a second engine makes it the running one, so Shared has to create and register an
        // agent there instead of returning the first.
        using var other = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true });
        var made = AdAgent.Shared;
        Assert.NotSame(rig.Agent, made);
        Assert.IsType<HouseAdProvider>(made.Provider);
        Assert.Contains(made, other.Services);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_events_still_arrive()
    {
        using var rig = new AdRig(new HouseAdOptions { LoadDelaySeconds = 0f });
        // The error is announced beforehand because the test expects the engine to log it.
        rig.Test.ExpectError("BannerLoaded");
        // This handler is added after the rig's own, so "banner loaded" is still recorded before
        // the exception.
        rig.Agent.BannerLoaded += () => throw new InvalidOperationException("boom");
        rig.Agent.Init("key");
        rig.Agent.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        rig.Frames(1);
        rig.House.ClickBanner();
        rig.Frames(1);
        Assert.Contains(rig.Test.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("BannerLoaded"));
        Assert.Equal(["available True", "banner loaded", "banner clicked", "banner presented"], rig.Take());
    }
}
