using System.Numerics;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

public sealed partial class MultiplayerClient
{
    readonly Dictionary<int, NetworkView> views = [];
    readonly List<ObjectSpawned> deferredSpawns = [];
    bool sceneLoadPending;
    int nextViewSerial = 1;

    public IReadOnlyCollection<NetworkView> Views => views.Values;

    public NetworkView? FindView(int viewId) => views.GetValueOrDefault(viewId);

    /// <summary>
    /// Creates a networked object from a template, owned by this client, here and on every other
    /// client of the room. Null outside a room.
    /// </summary>
    public NetworkView? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!InRoom || !Ready || nextViewSerial >= ViewIds.Block) return null;
        int id = LocalPlayer.Number * ViewIds.Block + nextViewSerial++;
        var view = new NetworkView(id, LocalPlayer, template, position, rotation, group);
        views[id] = view;
        connection!.Send(new SpawnObject { ViewId = id, Template = template, Position = position, Rotation = rotation, Group = group });
        view.Target = ObjectFactory?.Instantiate(view);
        return view;
    }

    /// <summary>Destroys an object this client owns, everywhere.</summary>
    public bool Destroy(NetworkView view)
    {
        if (!view.IsMine || !views.Remove(view.ViewId)) return false;
        connection?.Send(new DestroyObject { ViewId = view.ViewId });
        Remove(view);
        return true;
    }

    void BeginSceneLoad(string scene)
    {
        // Objects belong to the scene they were made in; the load takes them all away.
        DestroyViews(_ => true);
        sceneLoadPending = true;
        SceneLoader?.Invoke(scene);
    }

    /// <summary>The engine loads a scene at the end of the frame; spawns that came with it wait for the new scene.</summary>
    void FlushDeferredSpawns()
    {
        if (!sceneLoadPending) return;
        sceneLoadPending = false;
        var pending = deferredSpawns.ToArray();
        deferredSpawns.Clear();
        foreach (var m in pending) OnObjectSpawned(m);
    }

    void OnObjectSpawned(ObjectSpawned m)
    {
        if (sceneLoadPending) { deferredSpawns.Add(m); return; }
        if (views.ContainsKey(m.ViewId) || FindPlayer(m.Owner) is not { } owner) return;
        var view = new NetworkView(m.ViewId, owner, m.Template, m.Position, m.Rotation, m.Group);
        views[m.ViewId] = view;
        view.Target = ObjectFactory?.Instantiate(view);
    }

    void OnObjectDestroyed(int viewId)
    {
        deferredSpawns.RemoveAll(s => s.ViewId == viewId);
        if (views.Remove(viewId, out var view)) Remove(view);
    }

    void OnObjectState(ObjectState m)
    {
        if (views.TryGetValue(m.ViewId, out var view) && !view.IsMine) view.Snapshots.Add(m, Time);
    }

    void Remove(NetworkView view)
    {
        view.IsAlive = false;
        ObjectFactory?.Destroy(view);
    }

    void DestroyViews(Func<NetworkView, bool> which)
    {
        deferredSpawns.Clear();
        foreach (var view in views.Values.Where(which).ToArray())
        {
            views.Remove(view.ViewId);
            Remove(view);
        }
    }

    void SendOwnedStates()
    {
        if (!InRoom || !Ready) return;
        double now = Time, period = 1.0 / Math.Max(1, SendRate);
        foreach (var view in views.Values)
        {
            if (!view.IsMine || view.ReadState == null || now < view.NextSend) continue;
            // Keep to the rate on average but never bunch up after a stall.
            view.NextSend = Math.Max(view.NextSend + period, now - period);
            var state = view.ReadState();
            if (state.Extra is { Length: > ObjectState.MaxExtraBytes })
            {
                // The server would drop this client for it; the object goes without its extra instead.
                if (!view.ExtraTooLarge) Kayma.Platform.Engine.Log.Warning($"The extra state of view {view.ViewId} is {state.Extra.Length} bytes, above {ObjectState.MaxExtraBytes}; it is not sent");
                view.ExtraTooLarge = true;
                state.Extra = [];
            }
            state.ViewId = view.ViewId;
            state.Time = now;
            connection!.SendState(state);
        }
    }
}
