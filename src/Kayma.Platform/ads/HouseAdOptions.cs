namespace Kayma.Platform.Ads;

/// <summary>Timing of the house ads and the switches tests use to make a show or a load fail.</summary>
public sealed record HouseAdOptions
{
    /// <summary>Real seconds from a request (or the end of a video) until the ad is ready.</summary>
    public float LoadDelaySeconds { get; init; } = 2f;
    public float VideoSeconds { get; init; } = 15f;
    public float BannerRotateSeconds { get; init; } = 8f;
    public bool FailShows { get; init; }
    public bool FailLoads { get; init; }
    /// <summary>What a finished video says it is worth.</summary>
    public AdReward Reward { get; init; } = new("house", 1);
}
