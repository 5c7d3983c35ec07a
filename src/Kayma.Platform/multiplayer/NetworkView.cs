using System.Numerics;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// The service's identity of one networked object. The owner's copy is read through <see cref="ReadState"/>
/// and sent at the send rate; every other copy fills <see cref="Snapshots"/> and shows <see cref="TrySample"/>.
/// </summary>
public sealed class NetworkView
{
    internal NetworkView(int viewId, Player owner, string template, Vector3 position, Quaternion rotation, byte group)
    {
        ViewId = viewId;
        Owner = owner;
        Template = template;
        SpawnPosition = position;
        SpawnRotation = rotation;
        Group = group;
    }

    /// <summary>Changes only when the owner rejoins its room on another node, under a new player number.</summary>
    public int ViewId { get; internal set; }
    public Player Owner { get; }
    public bool IsMine => Owner.IsLocal;
    public string Template { get; }
    public Vector3 SpawnPosition { get; }
    public Quaternion SpawnRotation { get; }
    public byte Group { get; }
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Whatever the object factory made for this view (a scene object in the game).</summary>
    public object? Target { get; set; }

    /// <summary>
    /// On the owner's copy: reads the object's current state to send. Position through inputs and the object's own
    /// extra (at most <see cref="ObjectState.MaxExtraBytes"/>); the time is filled in.
    /// </summary>
    public Func<ObjectState>? ReadState { get; set; }

    public SnapshotBuffer Snapshots { get; } = new();

    /// <summary>The interpolated state of a remote copy at local time <paramref name="now"/> (the client's clock).</summary>
    public bool TrySample(double now, out ObjectState state) => Snapshots.TrySample(now, out state);

    internal double NextSend;
    internal bool ExtraTooLarge;
}

/// <summary>How the client makes and removes the game objects behind networked views.</summary>
public interface INetworkObjectFactory
{
    /// <summary>Makes the object of a view from its template at its spawn pose; returns it (stored in <see cref="NetworkView.Target"/>).</summary>
    object? Instantiate(NetworkView view);
    void Destroy(NetworkView view);
}
