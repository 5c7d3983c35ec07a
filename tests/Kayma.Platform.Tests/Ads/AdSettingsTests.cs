/*
 * Writes ads.json in a temporary folder and compares what AdSettings.Load makes of it when it is
 * missing, partial or broken.
 */
using Kayma.Platform.Ads;
using Kayma.Platform.Tests.Store;

namespace Kayma.Platform.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void The_file_overrides_what_it_names_and_a_missing_or_bad_file_gives_the_defaults()
    {
        using var dir = new TempDataFolder();
        var path = Path.Combine(dir.Path, "ads.json");
        Assert.Equal(new AdSettings(), AdSettings.Load(path));

        // The comment and the trailing comma are deliberate: strict JSON forbids both, and Load
        // must accept them.
        File.WriteAllText(path, """
            // test run: every show fails
            { "rewardedAppKey": "k1", "failShow": true, "loadDelaySeconds": 0.25, }
            """);
        var s = AdSettings.Load(path);
        // BannerAppKey, FailLoad and VideoSeconds are not in the file, so they show the defaults
        // null, false and 15.
        Assert.Equal(("k1", null, true, false, 0.25f, 15f), (s.RewardedAppKey, s.BannerAppKey, s.FailShow, s.FailLoad, s.LoadDelaySeconds, s.VideoSeconds));
        var house = s.HouseOptions();
        Assert.Equal((true, 0.25f), (house.FailShows, house.LoadDelaySeconds));

        File.WriteAllText(path, "{ not json");
        Assert.Equal(new AdSettings(), AdSettings.Load(path));
    }
}
