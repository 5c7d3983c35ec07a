/*
 * Holds the state of one scene node and answers component lookups over the tree around it. The
 * tree itself is kept by Transform: searches follow its Children or Parent links and come back
 * through Transform.SceneObject. Registration, activation and added components are reported to the
 * Engine the object was made with. The hierarchy flag is a cached value set from outside through
 * SetActiveInHierarchyFlag, while ComputeActiveInHierarchy works it out afresh.
 */
namespace Kayma.Platform.Engine;

/// <summary>A node of the scene: a name, a tag, a layer, a transform and its components.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;

    /// <summary>Creates an active root object in the running engine's scene.</summary>
    public SceneObject(string name = "object", Transform? parent = null) : this(Engine.Current, name, parent) { }

    /// <summary>
    /// The order matters: the Transform exists before the engine is told of the object, and the
    /// parent is set last because SetParent takes a parentless object off the engine's roots. Local
    /// values are kept, so a new child starts at its parent's origin.
    /// </summary>
    public SceneObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        engine.Register(this);
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Goes from true to false once, through MarkDead, and nothing here sets it back.
    /// </summary>
    public bool IsAlive { get; private set; } = true;
    public bool IsDestroying { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents; kept by the engine as flags change.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && IsAlive;

    bool activeInHierarchy = true;

    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    /// <summary>
    /// Walks from this node to the root and stops at the first cleared own flag. It reads
    /// activeSelf, not the cached flag, so an active child under an inactive grandparent gives
    /// false even while the cache is out of date.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.activeSelf) return false;
        return true;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Taken before the change so the engine can compare old and new. Under an inactive parent
        // this is already false, whatever the own flag was.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Engine.ActiveChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // Attached before it is listed and announced, so the engine hears of a component that
        // already has its owner.
        component.Attach(this);
        components.Add(component);
        Engine.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins. Dead components can still be in the list
        // until RemoveComponent takes them out, hence the IsAlive test. T may be an interface, as
        // it is only bound to be a reference type.
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets Collect gather a whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, its own components included.
        // Otherwise the order is depth first, the object before its children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: scripts look things up in Update, and a foreach over the interface boxes its enumerator.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            o.GetComponents(into);
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and, unlike the search downwards, takes no notice of inactive
        // objects.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponent(Component c) => components.Remove(c);
    internal void MarkDead() => IsAlive = false;

    public override string ToString() => $"{Name} ({(IsAlive ? ActiveInHierarchy ? "active" : "inactive" : "destroyed")})";

    // Lookups across the running scene.
    public static SceneObject? Find(string name) => Engine.Current.Find(name);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Engine.Current.FindAllWithTag(tag);
    /// <summary>
    /// Uses the engine that owns the object, whereas the lookups by name and tag ask the current
    /// one.
    /// </summary>
    public static void Destroy(SceneObject? obj) { if (obj is not null) obj.Engine.Destroy(obj); }
    public static void Destroy(Component? component) { if (component is not null) component.SceneObject.Engine.Destroy(component); }
}
