namespace Kayma.Platform.Ads;

/// <summary>How the game host sets the ads up: the shared agent, and with a window the overlay that draws them.</summary>
public static class AdSetup
{
    /// <summary>Call after the engine's UI is in place, since the overlay wraps it.</summary>
    public static AdAgent Install(Engine.Engine engine, Action? pauseSounds = null, Action? resumeSounds = null)
    {
        var agent = AdAgent.For(engine);
        agent.Pause.PauseSounds = pauseSounds;
        agent.Pause.ResumeSounds = resumeSounds;
        if (!engine.Headless && engine.Ui is not AdOverlay) AdOverlay.Install(engine, agent);
        return agent;
    }
}
