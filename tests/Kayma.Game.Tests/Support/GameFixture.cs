using System.Globalization;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Tests.Support;

/// <summary>A headless engine with an in-memory store; the test builds the scene and steps frames.</summary>
sealed class GameFixture : IDisposable
{
    public readonly Kayma.Platform.Engine.Engine Engine;
    public readonly Store Store;
    readonly LogWatch log = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <param name="realtime">Frames count the time a test passes to <c>RunFrame</c> instead of 1/60 s.</param>
    public GameFixture(Store? store = null, bool realtime = false)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Store = store ?? Store.InMemory();
        Engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Realtime = realtime, Seed = 7 }) { Store = Store };
    }

    /// <summary>This thread's log lines; an error line among them fails the test unless it was expected.</summary>
    public MemoryLogSink LogLines => log.Lines;

    /// <summary>The test provokes an error line containing this text.</summary>
    public void ExpectError(string fragment) => log.Expected.Add(fragment);

    public void Load(string name, Action<SceneBuildContext> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.Scenes.LoadNow(name);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public void Dispose()
    {
        try { Engine.Dispose(); }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            log.Dispose();
        }
    }
}
