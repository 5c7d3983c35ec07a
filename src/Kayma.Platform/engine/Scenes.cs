using System.Diagnostics;

namespace Kayma.Platform.Engine;

/// <summary>Handed to a scene builder; reports progress so a long load shows the loading screen.</summary>
public sealed class SceneBuildContext
{
    readonly Engine engine;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastDrawn = -1;

    internal SceneBuildContext(Engine engine, string name)
    {
        this.engine = engine;
        SceneName = name;
    }

    public string SceneName { get; }
    public Engine Engine => engine;

    /// <summary>The scene's drawing is readied once it is built, behind its loading screen (a driving map's shaders).</summary>
    public void PrepareRendering() => RenderingPrepared = true;

    internal bool RenderingPrepared { get; private set; }

    /// <summary>A build shorter than this shows no loading screen: the menu's, at start, is over before one would help.</summary>
    public const double LoadingScreenAfter = 0.2;

    /// <summary>Tells how far the build has come (0..1); past <see cref="LoadingScreenAfter"/> the loading screen is drawn.</summary>
    public void Progress(float fraction)
    {
        var now = clock.Elapsed.TotalSeconds;
        if (now < LoadingScreenAfter || now - lastDrawn < 1.0 / 30.0) return;
        lastDrawn = now;
        engine.Renderer.DrawLoadingScreen(SceneName, MathUtil.Clamp01(fraction));
    }
}

/// <summary>Scenes by name. A scene is a builder; loading one replaces every object of the old one.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<SceneBuildContext>> builders = new(StringComparer.Ordinal);
    readonly Engine engine;
    string? requested;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string ActiveScene { get; private set; } = "";
    public IEnumerable<string> Names => builders.Keys;
    public event Action<string>? Loaded;
    /// <summary>The old scene is gone and the named one is about to be built: what the new one must find in place (a store) goes in now.</summary>
    public event Action<string>? Building;

    public void Register(string name, Action<SceneBuildContext> builder) => builders[name] = builder;
    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. An unknown name is logged and ignored.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it does not exist");
            return false;
        }
        requested = name;
        return true;
    }

    internal bool HasRequest => requested is not null;

    /// <summary>
    /// The scene built last asked for its rendering to be readied; a scene built before the window's renderer was
    /// in place is readied by whoever puts it there.
    /// </summary>
    public bool RenderingAsked { get; private set; }

    /// <summary>Loads at once; used at start-up and by tests outside a running frame.</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        ApplyRequest();
        return true;
    }

    internal void ApplyRequest()
    {
        var name = requested;
        requested = null;
        if (name is null) return;
        engine.UnloadScene();
        Building?.Invoke(name);
        var ctx = new SceneBuildContext(engine, name);
        ActiveScene = name;
        engine.BeginDeferred();
        try
        {
            ctx.Progress(0f);
            StartTrace.Mark("scene: build");
            builders[name](ctx);
            StartTrace.Mark("scene: built");
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build: {e}");
        }
        finally
        {
            engine.EndDeferred();
            StartTrace.Mark("scene: awake");
        }
        RenderingAsked = ctx.RenderingPrepared;
        if (ctx.RenderingPrepared) engine.Renderer.PrepareScene(engine);
        StartTrace.Mark("scene: prepared");
        Loaded?.Invoke(name);
    }
}

/// <summary>Object templates: named builders that make an object tree, instantiated by name.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Func<Engine, SceneObject>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Func<Engine, SceneObject> builder) => builders[name] = builder;
    public bool Exists(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    internal Func<Engine, SceneObject>? Get(string name) => builders.GetValueOrDefault(name);
}
