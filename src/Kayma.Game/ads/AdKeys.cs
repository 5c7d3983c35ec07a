using Kayma.Platform.Ads;

namespace Kayma.Game.Ads;

/// <summary>The game's two application keys: settings of the build, these defaults unless ads.json names others.</summary>
public static class AdKeys
{
    public const string DefaultRewarded = "c03e5b82";
    public const string DefaultBanner = "2b9e1a37";

    public static string Rewarded => Pick(AdSettings.Current.RewardedAppKey, DefaultRewarded);
    public static string Banner => Pick(AdSettings.Current.BannerAppKey, DefaultBanner);

    static string Pick(string? set, string fallback) => string.IsNullOrWhiteSpace(set) ? fallback : set;
}
