namespace Kayma.Platform.Ads;

// The banner strip and the promotion screen a click on it opens.
public sealed partial class HouseAdProvider
{
    /// <summary>The requested banner, loading or shown; null when none was asked for or its load failed.</summary>
    public HouseBanner? Banner { get; private set; }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (!IsInitialized)
        {
            Raise(AdEvent.LoadFailed(new(AdErrorCode.NotInitialized, "the SDK is not initialised")));
            return;
        }
        Banner = new HouseBanner(size, position, options.LoadDelaySeconds);
    }

    public void DestroyBanner() => Banner = null;

    /// <summary>A click on the banner opens its promotion screen over the game.</summary>
    public void ClickBanner()
    {
        if (Banner is not { Loaded: true, ScreenOpen: false } b) return;
        b.ScreenOpen = true;
        Raise(AdEvent.Of(AdEventKind.BannerClicked));
        Raise(AdEvent.Of(AdEventKind.BannerScreenPresented));
    }

    public void DismissBannerScreen()
    {
        if (Banner is not { ScreenOpen: true } b) return;
        b.ScreenOpen = false;
        Raise(AdEvent.Of(AdEventKind.BannerScreenDismissed));
    }

    void TickBanner(float dt)
    {
        if (Banner is not { } b) return;
        if (b.Loaded)
        {
            b.Rotate(dt, options.BannerRotateSeconds);
            return;
        }
        b.LoadLeft -= dt;
        if (b.LoadLeft > 1e-6) return;
        if (options.FailLoads)
        {
            Banner = null;
            Raise(AdEvent.LoadFailed(new(AdErrorCode.LoadFailedByConfiguration, "loads fail in this configuration")));
            return;
        }
        b.Loaded = true;
        Raise(AdEvent.Of(AdEventKind.BannerLoaded));
    }
}
