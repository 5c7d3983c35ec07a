/*
 * Runs the banner's life within a scene. Start subscribes six handlers to the engine's ad agent,
 * initialises it with the banner key and requests the banner. The agent is kept in bağlıajan so
 * that OnDestroy can detach from the same object. The handlers only write to the log, so no game
 * state depends on them, and pause changes are passed on to the agent.
 */
using System.Globalization;
using Kayma.Platform.Ads;
using Kayma.Platform.Engine;

namespace Kayma.Game.Ads;

/// <summary>Starts the SDK with the banner's key and asks for a standard banner at the bottom; then only logs.</summary>
public sealed class MyAppStart : Script
{
    /// <summary>
    /// The agent the handlers are attached to; null before Start has subscribed and again after
    /// OnDestroy.
    /// </summary>
    AdAgent? bağlıajan;

    protected override void Start()
    {
        var ajan = AdAgent.For(Engine);
        Log.Info("vexa-script: MyAppStart Start called");
        ajan.Configuration.ClientSideCallbacks = true;
        var advertiserId = ajan.GetAdvertiserId();
        Log.Info("vexa-script: Adrelay.Agent.getAdvertiserId : " + advertiserId);
        Log.Info("vexa-script: Adrelay.Agent.validateIntegration");
        ajan.ValidateIntegration();
        Log.Info("vexa-script: vexa version" + ajan.EngineVersion);

        // Subscribed before Init and LoadBanner, so an event raised during either call already
        // finds its handler.
        ajan.BannerLoaded += BannerAdLoadedEvent;
        ajan.BannerLoadFailed += BannerAdLoadFailedEvent;
        ajan.BannerClicked += BannerAdClickedEvent;
        ajan.BannerScreenPresented += BannerAdScreenPresentedEvent;
        ajan.BannerScreenDismissed += BannerAdScreenDismissedEvent;
        ajan.BannerLeftApplication += BannerAdLeftApplicationEvent;
        bağlıajan = ajan;

        Log.Info("vexa-script: Adrelay.Agent.init");
        // The key is read at this moment: the configured one, or the built-in default when that is
        // null or blank.
        ajan.Init(AdKeys.Banner);
        ajan.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
    }

    // Removed with the component, so that each entry to the scene does not add another set of log lines.
    protected override void OnDestroy()
    {
        // Null when Start never got as far as subscribing, so there is nothing to detach. The
        // stored agent is used rather than a new lookup. A subscription added in Start needs its
        // matching removal below.
        if (bağlıajan is not { } a) return;
        a.BannerLoaded -= BannerAdLoadedEvent;
        a.BannerLoadFailed -= BannerAdLoadFailedEvent;
        a.BannerClicked -= BannerAdClickedEvent;
        a.BannerScreenPresented -= BannerAdScreenPresentedEvent;
        a.BannerScreenDismissed -= BannerAdScreenDismissedEvent;
        a.BannerLeftApplication -= BannerAdLeftApplicationEvent;
        bağlıajan = null;
    }

    /// <summary>
    /// Looks the agent up instead of using bağlıajan, so the pause state is forwarded even if Start
    /// has not run yet.
    /// </summary>
    protected override void OnApplicationPause(bool isPaused)
    {
        Log.Info("vexa-script: AppPauseHook = " + isPaused);
        AdAgent.For(Engine).OnApplicationPause(isPaused);
    }

    void BannerAdLoadedEvent() => Log.Info("vexa-script: I got BannerAdLoadedEvent");

    /// <summary>
    /// The invariant culture keeps the code's digits and sign the same whatever language the device
    /// uses. A failed load is only logged; no new request is made from here.
    /// </summary>
    void BannerAdLoadFailedEvent(AdError error) =>
        Log.Info("vexa-script: I got BannerAdLoadFailedEvent, code: " + error.Code.ToString(CultureInfo.InvariantCulture) +
                 ", description : " + error.Description);

    void BannerAdClickedEvent() => Log.Info("vexa-script: I got BannerAdClickedEvent");

    void BannerAdScreenPresentedEvent() => Log.Info("vexa-script: I got BannerAdScreenPresentedEvent");

    void BannerAdScreenDismissedEvent() => Log.Info("vexa-script: I got BannerAdScreenDismissedEvent");

    void BannerAdLeftApplicationEvent() => Log.Info("vexa-script: I got BannerAdLeftApplicationEvent");
}
