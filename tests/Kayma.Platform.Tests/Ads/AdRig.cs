/*
 * Sets up a test engine with an in-memory store, a house provider and an agent, and writes the
 * agent's events as short strings into one list. Tests act through Agent or House, run Frames so
 * that events are delivered, and then compare Take with the expected strings in order.
 */
using Kayma.Platform.Ads;
using Kayma.Platform.Engine;
using Kayma.Platform.Tests.Core;

namespace Kayma.Platform.Tests.Ads;

/// <summary>An engine with the agent over a house provider, and every event the agent hands out, by name.</summary>
sealed class AdRig : IDisposable
{
    public readonly TestEngine Test = new();
    public readonly HouseAdProvider House;
    public readonly AdAgent Agent;
    public readonly List<string> Events = [];

    public AdRig(HouseAdOptions? options = null)
    {
        // The store is in place before the agent is installed, and keeps what a test saves out of
        // real files.
        Test.Engine.Store = Kayma.Platform.Store.Store.InMemory();
        // Without options a load takes one second, which is 60 frames.
        House = new HouseAdProvider(options ?? new HouseAdOptions { LoadDelaySeconds = 1f });
        Agent = AdAgent.Install(Test.Engine, House);
        Agent.RewardedVideoOpened += () => Events.Add("opened");
        Agent.RewardedVideoClosed += () => Events.Add("closed");
        // The bool is written the .NET way, so tests must expect "available True" with a capital.
        Agent.RewardedVideoAvailabilityChanged += a => Events.Add($"available {a}");
        Agent.RewardedVideoStarted += () => Events.Add("started");
        Agent.RewardedVideoEnded += () => Events.Add("ended");
        Agent.RewardedVideoRewarded += r => Events.Add($"rewarded {r.RewardName} {r.RewardAmount}");
        Agent.RewardedVideoShowFailed += e => Events.Add($"show failed {e.Code}");
        Agent.RewardedVideoClicked += r => Events.Add($"clicked {r.RewardName}");
        Agent.BannerLoaded += () => Events.Add("banner loaded");
        Agent.BannerLoadFailed += e => Events.Add($"banner failed {e.Code}");
        Agent.BannerClicked += () => Events.Add("banner clicked");
        Agent.BannerScreenPresented += () => Events.Add("banner presented");
        Agent.BannerScreenDismissed += () => Events.Add("banner dismissed");
    }

    public Kayma.Platform.Engine.Engine Engine => Test.Engine;

    public void Frames(int n) => Test.Frames(n);

    /// <summary>The events since the last call.</summary>
    public List<string> Take()
    {
        // The copy is needed because Clear would empty the list being returned.
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }

    public void Dispose() => Test.Dispose();
}
