namespace Kayma.Platform.Ads;

public enum AdEventKind
{
    RewardedVideoOpened,
    RewardedVideoClosed,
    RewardedVideoAvailabilityChanged,
    RewardedVideoStarted,
    RewardedVideoEnded,
    RewardedVideoRewarded,
    RewardedVideoShowFailed,
    RewardedVideoClicked,
    BannerLoaded,
    BannerLoadFailed,
    BannerClicked,
    BannerScreenPresented,
    BannerScreenDismissed,
    BannerLeftApplication,
}

/// <summary>One notification of a provider, queued until the agent hands it to the game on the main thread.</summary>
public readonly record struct AdEvent(AdEventKind Kind, bool Available = false, AdReward Reward = default, AdError Error = default)
{
    public static AdEvent Of(AdEventKind kind) => new(kind);
    public static AdEvent Availability(bool available) => new(AdEventKind.RewardedVideoAvailabilityChanged, Available: available);
    public static AdEvent Rewarded(AdReward reward) => new(AdEventKind.RewardedVideoRewarded, Reward: reward);
    public static AdEvent Clicked(AdReward reward) => new(AdEventKind.RewardedVideoClicked, Reward: reward);
    public static AdEvent ShowFailed(AdError error) => new(AdEventKind.RewardedVideoShowFailed, Error: error);
    public static AdEvent LoadFailed(AdError error) => new(AdEventKind.BannerLoadFailed, Error: error);
}

/// <summary>Where a provider reports; safe to call from any thread.</summary>
public interface IAdEventSink
{
    void Raise(AdEvent e);
}
