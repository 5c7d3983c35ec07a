namespace Kayma.Platform.Ads;

/// <summary>Why a show or a load did not happen.</summary>
public readonly record struct AdError(int Code, string Description);

/// <summary>What a rewarded video says it is worth; the game decides what it actually pays.</summary>
public readonly record struct AdReward(string RewardName, int RewardAmount);

public enum BannerPosition { Top, Bottom }

/// <summary>A banner size in density-independent units; the drawing scales it to the window.</summary>
public readonly record struct BannerSize(string Name, int Width, int Height)
{
    /// <summary>The standard 320×50 banner.</summary>
    public static readonly BannerSize Banner = new("BANNER", 320, 50);
}

/// <summary>The error codes the SDK reports.</summary>
public static class AdErrorCode
{
    public const int NotInitialized = 501;
    public const int NoVideoLoaded = 509;
    public const int AlreadyShowing = 510;
    public const int ShowFailedByConfiguration = 520;
    public const int LoadFailedByConfiguration = 606;
}

/// <summary>Client-side settings of the agent, changed before it is initialised.</summary>
public sealed class AdConfiguration
{
    /// <summary>Rewards are reported to the game itself rather than to a server of ours; house ads always do so.</summary>
    public bool ClientSideCallbacks { get; set; }
}
