using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Core;

/// <summary>A headless engine with a scene built by the test, stepped a frame at a time.</summary>
sealed class TestEngine : IDisposable
{
    public readonly Kayma.Platform.Engine.Engine Engine = new(new EngineOptions { Headless = true, Seed = 1 });
    readonly LogWatch log = new();

    /// <summary>This thread's log lines; an error line among them fails the test unless it was expected.</summary>
    public MemoryLogSink LogLines => log.Lines;

    /// <summary>The test provokes an error line containing this text.</summary>
    public void ExpectError(string fragment) => log.Expected.Add(fragment);

    public void Scene(string name, Action<SceneBuildContext> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.Scenes.LoadNow(name);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public void Dispose()
    {
        try { Engine.Dispose(); }
        finally { log.Dispose(); }
    }
}

/// <summary>Writes every lifecycle step it gets into a shared journal.</summary>
class Recorder : Script
{
    public List<string> Journal = [];
    public string Label = "r";
    void Add(string step) => Journal.Add($"{Label}.{step}");
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void Start() => Add("start");
    protected internal override void FixedUpdate() => Add("fixed");
    protected internal override void Update() => Add("update");
    protected internal override void LateUpdate() => Add("late");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");
}
