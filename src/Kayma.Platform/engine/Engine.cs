using Kayma.Platform.Store;

namespace Kayma.Platform.Engine;

public sealed class EngineOptions
{
    public bool Headless { get; init; } = true;
    /// <summary>Headless frames paced to the wall clock (online play between processes).</summary>
    public bool Realtime { get; init; }
    /// <summary>Seed of the engine's random numbers; null draws one.</summary>
    public int? Seed { get; init; }
}

/// <summary>
/// The running game: its objects, scripts, clocks, scenes and the systems the frame steps. One thread owns it;
/// that thread's engine is <see cref="Current"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] static Engine? threadCurrent;
    static Engine? processCurrent;

    readonly List<SceneObject> roots = [];
    readonly List<SceneObject> objects = [];
    readonly List<Script> scripts = [];
    int qualityLevel = 2;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Random = Options.Seed is int seed ? new Random(seed) : new Random();
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    public static Engine Current => threadCurrent ?? processCurrent ?? throw new InvalidOperationException("No engine is running on this thread");
    public static bool HasCurrent => (threadCurrent ?? processCurrent) is not null;

    /// <summary>Makes this the engine that static helpers (Time, Find, Quality) reach from this thread.</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        processCurrent = this;
    }

    public EngineOptions Options { get; }
    public bool Headless => Options.Headless;
    public GameTime Time { get; } = new();
    public Random Random { get; private set; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();

    /// <summary>Headless by default: cameras still get their after-render steps.</summary>
    public IRenderer Renderer { get; set; } = new Render.HeadlessRenderer();
    public IInputSystem? Input { get; set; }
    public IUiSystem? Ui { get; set; }
    public IPhysicsSystem? Physics { get; set; }
    public List<IFrameService> Services { get; } = [];
    public List<IFrameSystem> Systems { get; } = [];

    /// <summary>The stored game state; flushed at the end of every frame.</summary>
    public Kayma.Platform.Store.Store? Store { get; set; }

    public bool QuitRequested { get; private set; }
    public bool Paused { get; private set; }

    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            var v = Math.Clamp(value, 0, 5);
            if (v == qualityLevel) return;
            qualityLevel = v;
            Log.Info($"quality level {v}");
            QualityChanged?.Invoke(v);
        }
    }

    public event Action<int>? QualityChanged;

    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<SceneObject> Objects => objects;
    public int ScriptCount => scripts.Count;

    public void Quit()
    {
        QuitRequested = true;
    }

    /// <summary>Window focus lost or regained: scripts hear of it and the store is written.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        ForEachScript(static s => s.Steps.Pause, s => s.OnApplicationPause(paused), nameof(Script.OnApplicationPause));
        FlushStore();
    }

    /// <summary>Quit steps of every script, then the final write of the store.</summary>
    public void Shutdown()
    {
        ForEachScript(static s => s.Steps.Quit, static s => s.OnApplicationQuit(), nameof(Script.OnApplicationQuit));
        FlushStore();
    }

    /// <summary>Writes the store; a failure stays pending and is logged by the store itself, once.</summary>
    public void FlushStore() => Store?.Flush();

    public void Dispose()
    {
        if (threadCurrent == this) threadCurrent = null;
        if (processCurrent == this) processCurrent = null;
    }

    // Lookups.
    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Adds every live, active object with the tag to <paramref name="into"/>: a script asking every second makes no list.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in objects)
            if (o.IsAlive && o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>An object by its path of names from a root, such as "Canvas/wallet/para"; inactive ones too.</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (!r.IsAlive || r.Name != first) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
            if (o.IsAlive && (includeInactive || o.ActiveInHierarchy)) o.GetComponents(list);
        return list;
    }

    /// <summary>Makes an object from a named template at a position and rotation; null (and an error line) for an unknown name.</summary>
    public SceneObject? Instantiate(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Instantiate(template, o => o.Transform.SetPositionAndRotation(position, rotation));

    /// <summary>Makes an object from a named template under a parent, keeping the template's local pose.</summary>
    public SceneObject? Instantiate(string template, Transform parent) =>
        Instantiate(template, o => o.Transform.SetParent(parent, worldPositionStays: false));

    SceneObject? Instantiate(string template, Action<SceneObject> place)
    {
        var build = Templates.Get(template);
        if (build is null)
        {
            Log.Error($"The object template '{template}' does not exist");
            return null;
        }
        return Instantiate(() => build(this), place);
    }

    /// <summary>Builds an object tree with a builder function; creation steps run once the whole tree exists.</summary>
    public SceneObject Instantiate(Func<SceneObject> build, Action<SceneObject>? place = null)
    {
        BeginDeferred();
        SceneObject root;
        try
        {
            root = build();
            place?.Invoke(root);
        }
        finally
        {
            EndDeferred();
        }
        return root;
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);
    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void Register(SceneObject o)
    {
        objects.Add(o);
        roots.Add(o);
    }

    internal void Guard(Action action, Component source, string step)
    {
        try { action(); }
        catch (Exception e) { Failed(source, step, e); }
    }

    void Failed(Component source, string step, Exception e) =>
        Log.Error($"{source.GetType().Name}.{step} on '{SafeName(source)}' failed: {e}");

    static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }
}
