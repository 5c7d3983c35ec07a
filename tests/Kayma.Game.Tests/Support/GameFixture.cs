using System.Globalization;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Tests.Support;

/// <summary>A headless engine with an in-memory store; the test builds the scene and steps frames.</summary>
sealed class GameFixture : IDisposable
{
    public readonly Kayma.Platform.Engine.Engine Engine;
    public readonly Store Store;
    public readonly MemoryLogSink LogLines = new();
    /// <summary>Set by a test that provokes error lines on purpose; otherwise any error line fails the test.</summary>
    public bool ExpectErrors;
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public GameFixture(Store? store = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Store = store ?? Store.InMemory();
        Engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Seed = 7 }) { Store = Store };
        Log.AddSink(LogLines);
    }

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
        Log.RemoveSink(LogLines);
        Engine.Dispose();
        CultureInfo.CurrentCulture = culture;
        if (ExpectErrors) return;
        var errors = LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (errors.Count > 0) throw new Xunit.Sdk.XunitException("unexpected error lines:\n" + string.Join("\n", errors));
    }
}
