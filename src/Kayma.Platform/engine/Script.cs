using Kayma.Platform.Physics;

namespace Kayma.Platform.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls only the steps a class overrides, in the frame's
/// order: creation, enable, start (before the first update), fixed steps, delayed calls, update, late update,
/// after-render on the camera's object, contact notifications, disable, destroy.
/// </summary>
public abstract class Script : Component
{
    bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal ScriptSteps Steps = null!;

    /// <summary>A disabled script gets no per-frame steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Engine.ScriptEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.ActiveInHierarchy;

    protected Engine Engine => SceneObject.Engine;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>After the camera on this object has rendered.</summary>
    protected internal virtual void OnAfterRender() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Calls this script's method of that name after a delay in game seconds; dies with the script.</summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    /// <summary>Calls the method after the delay, then every interval, until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float intervalSeconds) =>
        Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, intervalSeconds);

    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);
}
