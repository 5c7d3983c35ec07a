namespace Kayma.Platform.Ads;

/// <summary>
/// What stands behind the agent: something that has ads to show. It reports through the sink it is connected
/// to; the agent drains those reports on the main thread.
/// </summary>
public interface IAdProvider
{
    string Name { get; }
    void Connect(IAdEventSink sink);
    void Initialize(string appKey);
    bool IsInitialized { get; }
    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();
    void LoadBanner(BannerSize size, BannerPosition position);
    /// <summary>Takes the banner off the screen; a later load asks for a new one.</summary>
    void DestroyBanner();
    void SetApplicationPaused(bool paused);
    /// <summary>Advances the provider's own clock by real (unscaled) seconds; called once a frame on the main thread.</summary>
    void Tick(float realSeconds);
}
