/*
 * Takes components and objects through creation, enabling, disabling and destruction.
 * ComponentAdded activates a component at once or, during a build, leaves it to EndDeferred;
 * Activate runs OnCreate once, then OnEnable, and queues the script for the frame's start pass.
 * Changes of activity reach a subtree through Propagate. Destroy only marks and queues, and
 * ProcessDestroyed does the teardown at the end of the frame or on a scene change. The Created,
 * EnabledCalled and Started flags on a script decide which steps it is still due.
 */
using System.Buffers;

namespace Kayma.Platform.Engine;

// Creation, enabling, disabling and destruction of components and objects.
public sealed partial class Engine
{
    readonly List<Component> deferred = [];
    readonly List<Script> pendingStart = [];
    readonly List<SceneObject> destroyObjects = [];
    readonly List<Component> destroyComponents = [];
    int deferDepth;

    /// <summary>While a scene or template is built, creation steps wait until the whole tree exists.</summary>
    internal void BeginDeferred() => deferDepth++;

    /// <summary>
    /// Must pair with BeginDeferred. Builds may nest: at depth 2 the first call just returns and
    /// the second activates the whole batch.
    /// </summary>
    internal void EndDeferred()
    {
        if (--deferDepth > 0) return;
        // Creation steps may add components of their own; those are activated at once.
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var c in batch)
        {
            // Cleared one at a time, so components later in the batch are still skipped by
            // Propagate and ScriptEnabledChanged and get their turn here.
            c.Deferred = false;
            // A component on an inactive object is passed over; Propagate activates it when the
            // object becomes active.
            if (c.IsAlive && !c.IsDestroying && c.SceneObject.ActiveInHierarchy) Activate(c);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Script s)
        {
            // Set before any activation, since Activate reads Steps to know which methods to call.
            s.Steps = ScriptSteps.For(s.GetType());
            scripts.Add(s);
        }
        if (deferDepth > 0)
        {
            c.Deferred = true;
            deferred.Add(c);
        }
        else if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        if (c is not Script s)
        {
            c.OnAttachedActiveChanged(true);
            return;
        }
        if (!s.Created)
        {
            // Set before the call, so a nested activation from within OnCreate cannot run it
            // twice.
            s.Created = true;
            if (s.Steps.Create) Guard(s.OnCreate, s, nameof(Script.OnCreate));
            // Creation may have switched the object off or destroyed it.
            if (!s.IsAlive || s.IsDestroying || !s.SceneObject.ActiveInHierarchy) return;
        }
        // Read after OnCreate, so a script that disables itself there gets no OnEnable yet.
        if (s.Enabled && !s.EnabledCalled)
        {
            s.EnabledCalled = true;
            // Called straight, not through a delegate: objects that blink flip every few frames.
            if (s.Steps.Enable)
            {
                try { s.OnEnable(); }
                catch (Exception e) { Failed(s, nameof(Script.OnEnable), e); }
            }
            // A script switched on, off and on again before its start is queued twice; RunStarts
            // checks Started, so Start still runs once.
            if (!s.Started) pendingStart.Add(s);
        }
    }

    void Deactivate(Component c)
    {
        if (c is not Script s)
        {
            c.OnAttachedActiveChanged(false);
            return;
        }
        // OnDisable runs only to answer an earlier OnEnable, and the flag is cleared first so a
        // nested call cannot repeat it.
        if (s.EnabledCalled)
        {
            s.EnabledCalled = false;
            if (s.Steps.Disable)
            {
                try { s.OnDisable(); }
                catch (Exception e) { Failed(s, nameof(Script.OnDisable), e); }
            }
        }
    }

    internal void ScriptEnabledChanged(Script s)
    {
        // During a build nothing is called, as EndDeferred looks at Enabled later.
        if (s.Deferred || !s.IsAlive || !s.SceneObject.ActiveInHierarchy) return;
        if (s.Enabled) Activate(s);
        else Deactivate(s);
    }

    /// <summary>After an object's own flag or parent changed: the subtree hears of it if its activity flipped.</summary>
    internal void ActiveChanged(SceneObject o, bool wasActive)
    {
        // The caller must have taken wasActive before making its change, or the flip goes
        // unnoticed here.
        bool now = o.ComputeActiveInHierarchy();
        if (now == wasActive || !o.IsAlive) return;
        Propagate(o, now);
    }

    /// <summary>
    /// Handles the object's own components first, then its children. A child whose own flag is off
    /// is skipped with its subtree, since its activity does not change with the parent's.
    /// </summary>
    void Propagate(SceneObject o, bool active)
    {
        o.SetActiveInHierarchyFlag(active);
        // Walked over copies, as enabling may add or remove components and children; the copies are pooled, as
        // objects that blink flip every few frames.
        var components = o.Components;
        // A rented array may be longer than asked for, so the loops run to n and not to the
        // array's length.
        int n = components.Count;
        var comps = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) comps[i] = components[i];
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c.Deferred || !c.IsAlive) continue;
                if (active) Activate(c);
                else Deactivate(c);
            }
        }
        finally
        {
            // Emptied before it goes back, so the pool does not keep destroyed components in
            // memory.
            Array.Clear(comps, 0, n);
            ArrayPool<Component>.Shared.Return(comps);
        }
        var children = o.Transform.Children;
        int m = children.Count;
        var kids = ArrayPool<Transform>.Shared.Rent(m);
        try
        {
            for (int i = 0; i < m; i++) kids[i] = children[i];
            for (int i = 0; i < m; i++)
                if (kids[i].SceneObject.ActiveSelf) Propagate(kids[i].SceneObject, active);
        }
        finally
        {
            Array.Clear(kids, 0, m);
            ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    /// <summary>Marks an object and its subtree for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        // A second call does nothing, and neither does one for a child of a tree already marked.
        if (!o.IsAlive || o.IsDestroying) return;
        MarkDestroying(o);
        destroyObjects.Add(o);
    }

    public void Destroy(Component c)
    {
        if (!c.IsAlive || c.IsDestroying) return;
        c.IsDestroying = true;
        destroyComponents.Add(c);
    }

    /// <summary>
    /// Marks the whole subtree at once, so EndDeferred will not activate its components while they
    /// await teardown.
    /// </summary>
    static void MarkDestroying(SceneObject o)
    {
        o.IsDestroying = true;
        foreach (var c in o.Components) c.IsDestroying = true;
        foreach (var child in o.Transform.Children) MarkDestroying(child.SceneObject);
    }

    /// <summary>Carries out this frame's destructions; destroy steps may destroy more, which go too.</summary>
    internal void ProcessDestroyed()
    {
        // Each list is copied and emptied before its teardown, because OnDisable and OnDestroy may
        // queue more; the loop goes on until both stay empty.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var cs = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in cs) if (c.IsAlive) Tear(c);
            }
            if (destroyObjects.Count > 0)
            {
                var os = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var o in os) if (o.IsAlive) TearObject(o);
            }
        }
        if (!anyTorn) return;
        anyTorn = false;
        scripts.RemoveAll(static s => !s.IsAlive);
        objects.RemoveAll(static o => !o.IsAlive);
    }

    /// <summary>
    /// Spares frames without destruction the scan of the script and object lists.
    /// </summary>
    bool anyTorn;

    /// <summary>
    /// Tears down the object's components, then its children, then detaches it. The loops use
    /// copies because each Tear removes a component and each child detaches itself.
    /// </summary>
    void TearObject(SceneObject o)
    {
        bool active = o.ActiveInHierarchy;
        foreach (var c in o.Components.ToArray()) if (c.IsAlive) Tear(c, active);
        foreach (var child in o.Transform.Children.ToArray()) TearObject(child.SceneObject);
        if (o.Transform.Parent is null) roots.Remove(o);
        o.Transform.DetachFromParentForDestroy();
        o.MarkDead();
        anyTorn = true;
    }

    void Tear(Component c) => Tear(c, c.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Runs OnDisable, OnDestroy and OnRemoved in that order. A script whose OnCreate stage was
    /// never reached gets no OnDestroy.
    /// </summary>
    void Tear(Component c, bool active)
    {
        if (c is Script s)
        {
            if (active && s.EnabledCalled)
            {
                s.EnabledCalled = false;
                if (s.Steps.Disable)
            {
                try { s.OnDisable(); }
                catch (Exception e) { Failed(s, nameof(Script.OnDisable), e); }
            }
            }
            if (s.Created && s.Steps.Destroy) Guard(s.OnDestroy, s, nameof(Script.OnDestroy));
        }
        // A failure is logged and not passed on, so the component is still marked dead and
        // removed.
        try { c.OnRemoved(); }
        catch (Exception e) { Log.Error($"Removing {c.GetType().Name} failed: {e.Message}"); }
        c.MarkDead();
        anyTorn = true;
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Destroys every object now: a scene change.</summary>
    internal void UnloadScene()
    {
        FlushStore();
        // Roots are enough, as TearObject descends into the children.
        foreach (var r in roots.ToArray()) Destroy(r);
        ProcessDestroyed();
        // Cleared after the teardown, so starts and delayed calls queued by destroy steps go as
        // well and cannot reach the next scene.
        pendingStart.Clear();
        deferred.Clear();
        DelayedCalls.Clear();
        Physics?.Clear();
    }
}
