namespace Kayma.Platform.Engine;

/// <summary>Anything attached to a scene object: scripts, cameras, colliders, renderers, UI elements.</summary>
public abstract class Component
{
    SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>False once the component or its object has been destroyed (at the end of the frame of the call).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True between the call to destroy and the end of that frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Added while a tree is being built; its creation steps wait for the build to end.</summary>
    internal bool Deferred;

    internal void Attach(SceneObject owner) => sceneObject = owner;
    internal void MarkDead() => IsAlive = false;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called by the engine when this component's object becomes part of an active hierarchy, or leaves it.</summary>
    protected internal virtual void OnAttachedActiveChanged(bool active) { }

    /// <summary>Engine-side teardown (release GPU or physics handles); scripts use OnDestroy instead.</summary>
    protected internal virtual void OnRemoved() { }

    public static bool Alive(Component? c) => c is not null && c.IsAlive;
}
