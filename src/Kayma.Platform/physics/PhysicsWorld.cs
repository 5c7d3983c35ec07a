using System.Numerics;
using Jitter2;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

/// <summary>
/// The engine's physics over a Jitter2 world: each fixed step runs the wheels' forces, one single-threaded world
/// step in Jitter's deterministic solve mode, transforms from bodies, then trigger and collision notifications.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    readonly Kayma.Platform.Engine.Engine engine;
    readonly List<RigidBody> bodies = [];
    readonly List<Collider> statics = [];
    readonly List<WheelCollider> wheels = [];
    internal readonly Dictionary<ulong, Collider> ShapeOwners = [];
    readonly uint[] layerMasks = new uint[32];

    public PhysicsWorld(Kayma.Platform.Engine.Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerMasks, uint.MaxValue);
        // Jitter's regular solver orders new contacts by a hash seeded per process: the same inputs could land a
        // car differently in another run. Replays need the repeatable order.
        World = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        World.BroadPhaseFilter = new LayerFilter(this);
        World.NarrowPhaseFilter = new TriggerFilter(this, World.NarrowPhaseFilter);
        InitQueries();
        JitterCapacity.Reserve(World);
    }

    [ThreadStatic] static bool solverWarm;

    /// <summary>
    /// Jitter makes its contact solver (some 38 KB) on a thread's first deep contact, which on a map is the first
    /// time a wheel or the body meets a mesh edge, mid-drive. One contact of two boxes before the thread's first
    /// step makes it then: after the first menu frame, before any drive.
    /// </summary>
    static void WarmContactSolver()
    {
        if (solverWarm) return;
        solverWarm = true;
        var a = new Jitter2.Collision.Shapes.BoxShape(1f);
        var b = new Jitter2.Collision.Shapes.BoxShape(1f);
        var q = Jitter2.LinearMath.JQuaternion.Identity;
        Jitter2.Collision.NarrowPhase.MprEpa(a, b, q, q, Jitter2.LinearMath.JVector.Zero, new Jitter2.LinearMath.JVector(0.5f, 0.1f, 0f), out _, out _, out _, out _);
    }

    internal World World { get; }
    public long StepCount { get; private set; }
    public IReadOnlyList<RigidBody> Bodies => bodies;

    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set => World.Gravity = value.ToJ();
    }

    /// <summary>Whether objects on two layers pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (layerMasks[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void Step(float dt)
    {
        WarmContactSolver();
        StepCount++;
        var clock = engine.Clock;
        SyncMovedTransforms();
        clock?.Mark(FramePhase.PhysicsSync);
        for (int i = 0; i < bodies.Count; i++) bodies[i].WheelCount = bodies[i].HeldWheelCount = 0;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].ResolveBody() is { } wb)
            {
                wb.WheelCount++;
                if (wheels[i].Hold) wb.HeldWheelCount++;
            }
        for (int i = 0; i < wheels.Count; i++) wheels[i].Simulate(dt);
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].ApplyAccumulated(dt);
            bodies[i].PrevPreStepVelocity = bodies[i].PreStepVelocity;
            bodies[i].PreStepVelocity = bodies[i].Velocity;
        }
        clock?.Mark(FramePhase.Wheels);
        World.Step(dt, false);
        clock?.Mark(FramePhase.WorldStep);
        for (int i = 0; i < bodies.Count; i++) ReadBack(bodies[i]);
        clock?.Mark(FramePhase.ReadBack);
        DispatchContacts();
        clock?.Mark(FramePhase.Contacts);
    }

    public void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Interpolation || !rb.HasPose || rb.IsKinematic) continue;
            var t = rb.Transform;
            // Moved by a script since the last step: the next step takes that pose over.
            if (t.Version != rb.SyncedVersion) continue;
            t.SetPositionAndRotation(Vector3.Lerp(rb.PrevPosition, rb.CurPosition, alpha), Quaternion.Slerp(rb.PrevRotation, rb.CurRotation, alpha));
            rb.SyncedVersion = t.Version;
        }
    }

    public void Clear()
    {
        foreach (var rb in bodies) { rb.Body = null; rb.Colliders.Clear(); }
        foreach (var c in statics) { c.StaticBody = null; c.Registered = false; c.Shapes.Clear(); }
        bodies.Clear();
        statics.Clear();
        wheels.Clear();
        ShapeOwners.Clear();
        ClearContacts();
        World.Clear();
        JitterCapacity.Reserve(World);
    }

    void SyncMovedTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.SyncedVersion) Teleport(rb);
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.WorldSpaceShapes || c.StaticBody is null || c.Transform.Version == c.StaticVersion) continue;
            c.StaticBody.Position = c.Transform.Position.ToJ();
            c.StaticBody.Orientation = c.Transform.Rotation.ToJ();
            c.StaticVersion = c.Transform.Version;
        }
    }

    void Teleport(RigidBody rb)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        var body = rb.Body!;
        if (body.MotionType != Jitter2.Dynamics.MotionType.Static) body.SetActivationState(true);
        body.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
        body.Orientation = rot.ToJ();
        rb.PrevPosition = rb.CurPosition = pos;
        rb.PrevRotation = rb.CurRotation = rot;
        rb.HasPose = true;
        rb.SyncedVersion = t.Version;
    }

    void ReadBack(RigidBody rb)
    {
        var body = rb.Body!;
        var rot = Quaternion.Normalize(body.Orientation.ToQ());
        var pos = body.Position.ToV() - Vector3.Transform(rb.CenterOfMass, rot);
        rb.PrevPosition = rb.HasPose ? rb.CurPosition : pos;
        rb.PrevRotation = rb.HasPose ? rb.CurRotation : rot;
        rb.CurPosition = pos;
        rb.CurRotation = rot;
        rb.HasPose = true;
        rb.Transform.SetPositionAndRotation(pos, rot);
        rb.SyncedVersion = rb.Transform.Version;
    }

    internal void AddWheel(WheelCollider w) { if (!wheels.Contains(w)) wheels.Add(w); }
    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);

}
