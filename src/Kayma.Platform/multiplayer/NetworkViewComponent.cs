using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// The network view on a networked object. The owner's copy reports its pose and, with a rigid body, its velocities
/// (or what <see cref="Capture"/> gives); every other copy follows the owner's states, interpolated about 100 ms
/// behind, through its transform (its body made kinematic) or <see cref="Apply"/>.
/// </summary>
public sealed class NetworkViewComponent : Script
{
    Func<double> clock = () => 0;

    public NetworkView? View { get; private set; }
    public bool IsMine => View?.IsMine ?? false;
    public Player? Owner => View?.Owner;

    /// <summary>Owner side: the state to send, e.g. the rigid body's velocities and the car's inputs.</summary>
    public Func<ObjectState>? Capture { get; set; }
    /// <summary>Remote side: how a sampled state is shown; by default the transform is placed.</summary>
    public Action<ObjectState>? Apply { get; set; }

    /// <summary>Remote side: off when another script samples the states itself (e.g. to steer a body in its physics step).</summary>
    public bool FollowEachFrame { get; set; } = true;

    /// <summary>The owner's state as this copy should show it now, interpolated; false before the first state arrives.</summary>
    public bool TrySample(out ObjectState state)
    {
        state = null!;
        return View is { IsMine: false } view && view.TrySample(clock(), out state);
    }

    internal void Bind(NetworkView view, Func<double> clock)
    {
        View = view;
        this.clock = clock;
        var body = GetComponent<RigidBody>();
        if (view.IsMine) view.ReadState = () => Capture?.Invoke() ?? Read(body);
        else if (body != null && KinematicCopies) body.IsKinematic = true;
    }

    /// <summary>Remote copies' bodies follow the network rather than their own simulation.</summary>
    public bool KinematicCopies { get; set; } = true;

    ObjectState Read(RigidBody? body) => body == null
        ? new ObjectState { Position = Transform.Position, Rotation = Transform.Rotation }
        : new ObjectState { Position = body.Position, Rotation = body.Rotation, Velocity = body.Velocity, AngularVelocity = body.AngularVelocity };

    protected internal override void Update()
    {
        if (!FollowEachFrame || View is not { IsMine: false } view || !view.TrySample(clock(), out var state)) return;
        if (Apply != null) Apply(state);
        else Transform.SetPositionAndRotation(state.Position, state.Rotation);
    }
}
