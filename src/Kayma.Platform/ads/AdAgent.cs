using System.Collections.Concurrent;
using System.Reflection;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ads;

/// <summary>
/// The advertising SDK's single shared agent of a running engine. Scripts call it; it asks its provider and
/// hands the provider's notifications to the game in the frame's service step, on the main thread.
/// </summary>
public sealed partial class AdAgent : IFrameService, IAdEventSink
{
    readonly Engine.Engine engine;
    readonly ConcurrentQueue<AdEvent> queue = new();
    readonly List<string> appKeys = [];
    readonly AdViews? views;

    public AdAgent(Engine.Engine engine, IAdProvider provider)
    {
        this.engine = engine;
        Provider = provider;
        Pause = new AdGamePause(engine);
        if (provider is HouseAdProvider house) views = new AdViews(engine, house);
        provider.Connect(this);
        // A banner belongs to the scene that asked for it; the driving scenes keep their controls at the bottom.
        engine.Scenes.Loaded += _ => { if (!KeepBannerAcrossScenes) Provider.DestroyBanner(); };
    }

    /// <summary>The agent of the running engine; one with the house provider is set up on first use.</summary>
    public static AdAgent Shared => For(Engine.Engine.Current);

    public static AdAgent For(Engine.Engine engine) => engine.GetService<AdAgent>() ?? Install(engine);

    /// <summary>Registers an agent with the engine, replacing any earlier one; the house provider unless another is given.</summary>
    public static AdAgent Install(Engine.Engine engine, IAdProvider? provider = null)
    {
        if (engine.GetService<AdAgent>() is { } old) engine.Services.Remove(old);
        var agent = new AdAgent(engine, provider ?? new HouseAdProvider(AdSettings.Current.HouseOptions()));
        engine.AddService(agent);
        engine.Services.Add(agent);
        return agent;
    }

    public IAdProvider Provider { get; }
    public AdConfiguration Configuration { get; } = new();
    /// <summary>How a playing video stops the game's time and sounds.</summary>
    public AdGamePause Pause { get; }
    public IReadOnlyList<string> AppKeys => appKeys;
    public bool ApplicationPaused { get; private set; }
    /// <summary>False: loading a scene takes the banner away until the new scene asks for one.</summary>
    public bool KeepBannerAcrossScenes { get; set; }

    /// <summary>Writes what the integration looks like to the log.</summary>
    public void ValidateIntegration() =>
        Log.Info($"ads: integration: provider {Provider.Name}, initialised {Provider.IsInitialized}, " +
                 $"events on the main thread {engine.Services.Contains(this)}");

    /// <summary>Starts the provider with an application key; later keys are kept but the provider starts once.</summary>
    public void Init(string appKey)
    {
        appKeys.Add(appKey);
        if (!Provider.IsInitialized) Provider.Initialize(appKey);
    }

    /// <summary>A random id made once and kept in the store.</summary>
    public string GetAdvertiserId() => AdvertiserId.Get(engine.Store);

    /// <summary>The engine's version, as this SDK reports it.</summary>
    public string EngineVersion { get; } = ReadVersion();

    public bool IsRewardedVideoAvailable() => Provider.IsRewardedVideoAvailable;

    public void ShowRewardedVideo() => Provider.ShowRewardedVideo();

    public void LoadBanner(BannerSize size, BannerPosition position) => Provider.LoadBanner(size, position);

    public void DestroyBanner() => Provider.DestroyBanner();

    /// <summary>The application lost or regained focus: the provider's clocks stop or go on.</summary>
    public void OnApplicationPause(bool paused)
    {
        ApplicationPaused = paused;
        Provider.SetApplicationPaused(paused);
    }

    /// <summary>Queues a provider's notification; it reaches the game in the next service step.</summary>
    public void Raise(AdEvent e) => queue.Enqueue(e);

    public void Service()
    {
        Provider.Tick(engine.Time.UnscaledDeltaTime);
        while (queue.TryDequeue(out var e)) Dispatch(e);
        views?.Sync();
    }

    static string ReadVersion()
    {
        var asm = typeof(AdAgent).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "0";
        var plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
