/*
 * Turns the provider's queued notifications into C# events for the game. Raise only enqueues;
 * Service later ticks the provider, then passes each AdEvent to Dispatch until the queue is empty,
 * and syncs the views last. Handlers therefore run inside the service step, and a notification
 * raised by a handler is still delivered in that same step, after those already waiting.
 */
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ads;

// The notifications scripts subscribe to, raised one at a time on the main thread.
public sealed partial class AdAgent
{
    /// <summary>
    /// Subscriptions belong to this instance: Install creates an agent with no subscribers, so
    /// handlers on a replaced agent don't carry over.
    /// </summary>
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdReward>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdReward>? RewardedVideoClicked;

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;

    void Dispatch(AdEvent e)
    {
        // The game stops before anyone hears of the video, and goes on before anyone hears it closed.
        if (e.Kind == AdEventKind.RewardedVideoOpened) Pause.Begin();
        else if (e.Kind == AdEventKind.RewardedVideoClosed) Pause.End();
        // The pause calls stay outside the try, so a throwing handler can't undo or skip them. An
        // exception ends the remaining handlers of this one event; the next queued event still
        // goes out.
        try
        {
            // Each kind passes on only the payload its event declares. A kind without a case
            // raises nothing, so a new one needs both an event and a case.
            switch (e.Kind)
            {
                case AdEventKind.RewardedVideoOpened: RewardedVideoOpened?.Invoke(); break;
                case AdEventKind.RewardedVideoClosed: RewardedVideoClosed?.Invoke(); break;
                case AdEventKind.RewardedVideoAvailabilityChanged: RewardedVideoAvailabilityChanged?.Invoke(e.Available); break;
                case AdEventKind.RewardedVideoStarted: RewardedVideoStarted?.Invoke(); break;
                case AdEventKind.RewardedVideoEnded: RewardedVideoEnded?.Invoke(); break;
                case AdEventKind.RewardedVideoRewarded: RewardedVideoRewarded?.Invoke(e.Reward); break;
                case AdEventKind.RewardedVideoShowFailed: RewardedVideoShowFailed?.Invoke(e.Error); break;
                case AdEventKind.RewardedVideoClicked: RewardedVideoClicked?.Invoke(e.Reward); break;
                case AdEventKind.BannerLoaded: BannerLoaded?.Invoke(); break;
                case AdEventKind.BannerLoadFailed: BannerLoadFailed?.Invoke(e.Error); break;
                case AdEventKind.BannerClicked: BannerClicked?.Invoke(); break;
                case AdEventKind.BannerScreenPresented: BannerScreenPresented?.Invoke(); break;
                case AdEventKind.BannerScreenDismissed: BannerScreenDismissed?.Invoke(); break;
                case AdEventKind.BannerLeftApplication: BannerLeftApplication?.Invoke(); break;
            }
        }
        catch (Exception ex)
        {
            // One failing handler must not stall the queue for the rest of the game.
            Log.Error($"ads: a handler of {e.Kind} failed: {ex}");
        }
    }
}
