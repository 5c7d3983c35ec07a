using Kayma.Platform.Engine;

namespace Kayma.Platform.Ads;

/// <summary>
/// The shipped provider: our own promotions of the game's cars and maps. Videos and banners become ready a
/// short real-time delay after they are asked for; the clocks are the frames' real time, so a paused game or
/// a time scale of 0 does not stop a playing video, but a paused application does.
/// </summary>
public sealed partial class HouseAdProvider : IAdProvider
{
    readonly HouseAdOptions options;
    IAdEventSink? sink;
    double videoLoadLeft = double.NaN;
    bool videoReady;

    public HouseAdProvider(HouseAdOptions? options = null) => this.options = options ?? new HouseAdOptions();

    public string Name => "house";
    public HouseAdOptions Options => options;
    public bool IsInitialized { get; private set; }
    public bool ApplicationPaused { get; private set; }
    /// <summary>The video on screen, or null.</summary>
    public HouseVideo? Video { get; private set; }
    public bool IsRewardedVideoAvailable => videoReady && Video is null;

    public void Connect(IAdEventSink eventSink) => sink = eventSink;

    public void Initialize(string appKey)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        videoLoadLeft = options.LoadDelaySeconds;
    }

    public void SetApplicationPaused(bool paused) => ApplicationPaused = paused;

    public void ShowRewardedVideo()
    {
        AdError? refusal =
            !IsInitialized ? new(AdErrorCode.NotInitialized, "the SDK is not initialised") :
            Video is not null ? new(AdErrorCode.AlreadyShowing, "a video is already showing") :
            options.FailShows ? new(AdErrorCode.ShowFailedByConfiguration, "shows fail in this configuration") :
            !videoReady ? new(AdErrorCode.NoVideoLoaded, "no video is loaded") : null;
        if (refusal is AdError error)
        {
            Raise(AdEvent.ShowFailed(error));
            return;
        }
        videoReady = false;
        Video = new HouseVideo(options.VideoSeconds);
        Raise(AdEvent.Of(AdEventKind.RewardedVideoOpened));
        Raise(AdEvent.Availability(false));
        Raise(AdEvent.Of(AdEventKind.RewardedVideoStarted));
    }

    /// <summary>The close button, Esc or B: before the end of the video this forfeits the reward.</summary>
    public void CloseVideo()
    {
        if (Video is null) return;
        Video = null;
        Raise(AdEvent.Of(AdEventKind.RewardedVideoClosed));
        videoLoadLeft = options.LoadDelaySeconds;
    }

    /// <summary>A click on the playing promotion.</summary>
    public void ClickVideo()
    {
        if (Video is not null) Raise(AdEvent.Clicked(options.Reward));
    }

    public void Tick(float realSeconds)
    {
        if (ApplicationPaused || realSeconds <= 0f) return;
        TickVideoLoad(realSeconds);
        if (Video is { } v && v.Advance(realSeconds))
        {
            Raise(AdEvent.Of(AdEventKind.RewardedVideoEnded));
            Raise(AdEvent.Rewarded(options.Reward));
        }
        TickBanner(realSeconds);
    }

    void TickVideoLoad(float dt)
    {
        if (double.IsNaN(videoLoadLeft)) return;
        videoLoadLeft -= dt;
        if (videoLoadLeft > 1e-6) return;
        videoLoadLeft = double.NaN;
        if (options.FailLoads)
        {
            Log.Warning("ads: the house video did not load (loads fail in this configuration)");
            return;
        }
        videoReady = true;
        Raise(AdEvent.Availability(true));
    }

    void Raise(AdEvent e) => sink?.Raise(e);
}
