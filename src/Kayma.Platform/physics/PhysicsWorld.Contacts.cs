using System.Numerics;
using System.Runtime.InteropServices;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Physics;

// Touching pairs are found from Jitter's arbiters after each step and compared with the last step.
public sealed partial class PhysicsWorld
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Seen;
        public bool Began;
        public readonly Collision ForA = new(), ForB = new();
    }

    // Room for the pairs a car and what it scrapes make at once, made with the world instead of at the first
    // crashes of a drive; pairs that end go back to the spares, also when a scene is cleared.
    const int PairsAtStart = 16;
    readonly Dictionary<(Collider, Collider), Pair> pairs = new(PairsAtStart, ReferencePairComparer.Instance);
    readonly Dictionary<(Collider, Collider), Pair> triggers = new(PairsAtStart, ReferencePairComparer.Instance);
    readonly List<Pair> ended = new(PairsAtStart);
    readonly Stack<Pair> spare = Spares();
    /// <summary>
    /// What each object overlaps, by the other collider: an object (or the body) with several colliders in one
    /// trigger enters it when the first one does and leaves it when the last one does.
    /// </summary>
    readonly Dictionary<(SceneObject, Collider), Overlap> overlaps = new(PairsAtStart, ReferencePairComparer.Instance);
    readonly List<(SceneObject, Collider)> left = new(PairsAtStart);

    struct Overlap { public long Seen; public bool Began; }

    static Stack<Pair> Spares()
    {
        var s = new Stack<Pair>(PairsAtStart);
        for (int i = 0; i < PairsAtStart; i++) s.Push(new Pair());
        return s;
    }

    void ClearContacts()
    {
        foreach (var p in pairs.Values) Return(p);
        foreach (var p in triggers.Values) Return(p);
        pairs.Clear();
        triggers.Clear();
        overlaps.Clear();
    }

    // A spare holds on to no collider of a cleared scene.
    void Return(Pair p)
    {
        p.A = p.B = null!;
        p.ForA.Collider = p.ForB.Collider = null!;
        spare.Push(p);
    }

    internal void RecordTrigger(Collider a, Collider b)
    {
        var key = Order(a, b);
        if (!triggers.TryGetValue(key, out var p))
        {
            p = Rent(key);
            triggers[key] = p;
        }
        p.Seen = StepCount;
    }

    // Creation order, not hash codes, so that two runs notify in the same order.
    static (Collider, Collider) Order(Collider a, Collider b) => a.Id <= b.Id ? (a, b) : (b, a);

    Pair Rent((Collider, Collider) key)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Pair();
        p.A = key.Item1;
        p.B = key.Item2;
        p.Began = false;
        return p;
    }

    void CollectTouching()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (body is null) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & 0xF) == 0) continue;
                if (!ShapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !ShapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                var key = Order(c1, c2);
                if (!pairs.TryGetValue(key, out var p))
                {
                    p = Rent(key);
                    pairs[key] = p;
                }
                if (p.Seen == StepCount) continue;
                p.Seen = StepCount;
                FillContacts(p, ref cd, arbiter.Body1, arbiter.Body2, c1 == p.A);
            }
        }
    }

    static void FillContacts(Pair p, ref Jitter2.Dynamics.ContactData cd, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, bool body1IsA)
    {
        var listA = p.ForA.ContactList;
        var listB = p.ForB.ContactList;
        listA.Clear();
        listB.Clear();
        var origin = body1.Position.ToV();
        var origin2 = body2.Position.ToV();
        uint mask = cd.UsageMask;
        if ((mask & 1) != 0) Add(ref cd.Contact0);
        if ((mask & 2) != 0) Add(ref cd.Contact1);
        if ((mask & 4) != 0) Add(ref cd.Contact2);
        if ((mask & 8) != 0) Add(ref cd.Contact3);

        void Add(ref Jitter2.Dynamics.ContactData.Contact c)
        {
            var on1 = origin + c.RelativePosition1.ToV();
            var on2 = origin2 + c.RelativePosition2.ToV();
            // Jitter's normal pushes body 2 away from body 1.
            var n = c.Normal.ToV();
            var towardA = body1IsA ? -n : n;
            // Negative while the shapes overlap.
            float separation = Vector3.Dot(on2 - on1, n);
            // Each side gets the point on its own surface: after a fast hit the two lie a deep overlap apart, and
            // the other's lies inside the receiver.
            listA.Add(new ContactPoint(body1IsA ? on1 : on2, towardA, separation));
            listB.Add(new ContactPoint(body1IsA ? on2 : on1, -towardA, separation));
        }
    }

    void DispatchContacts()
    {
        CollectTouching();
        ended.Clear();
        foreach (var (key, p) in pairs)
        {
            if (p.Seen != StepCount) { ended.Add(p); pairs.Remove(key); continue; }
            // Velocities before the solver separated them: the speed of the impact. A new contact may be
            // listed only in the step after the one that stopped the bodies, so it takes the faster of the two.
            var phase = p.Began ? ContactPhase.Stay : ContactPhase.Begin;
            var relative = (p.A.AttachedBody?.PreStepVelocity ?? Vector3.Zero) - (p.B.AttachedBody?.PreStepVelocity ?? Vector3.Zero);
            if (phase == ContactPhase.Begin)
            {
                var before = (p.A.AttachedBody?.PrevPreStepVelocity ?? Vector3.Zero) - (p.B.AttachedBody?.PrevPreStepVelocity ?? Vector3.Zero);
                if (before.LengthSquared() > relative.LengthSquared()) relative = before;
            }
            p.ForA.Collider = p.B;
            p.ForA.RelativeVelocity = relative;
            p.ForB.Collider = p.A;
            p.ForB.RelativeVelocity = -relative;
            p.Began = true;
            NotifyPair(p, phase);
        }
        foreach (var p in ended) { NotifyPair(p, ContactPhase.End); spare.Push(p); }

        foreach (var (key, p) in triggers)
        {
            if (p.Seen != StepCount) { triggers.Remove(key); Return(p); continue; }
            MarkOverlap(p.A, p.B);
            MarkOverlap(p.B, p.A);
        }
        left.Clear();
        foreach (var (key, o) in overlaps)
        {
            if (o.Seen != StepCount) { left.Add(key); overlaps.Remove(key); continue; }
            if (!o.Began) CollectionsMarshal.GetValueRefOrNullRef(overlaps, key).Began = true;
            NotifyOverlap(key, o.Began ? ContactPhase.Stay : ContactPhase.Begin);
        }
        foreach (var key in left) NotifyOverlap(key, ContactPhase.End);
    }

    /// <summary>The receiver's own object and the object of its body both overlap the other collider this step.</summary>
    void MarkOverlap(Collider receiver, Collider other)
    {
        var own = receiver.SceneObject;
        CollectionsMarshal.GetValueRefOrAddDefault(overlaps, (own, other), out _).Seen = StepCount;
        var bodyObject = receiver.AttachedBody?.SceneObject;
        if (bodyObject is not null && bodyObject != own) CollectionsMarshal.GetValueRefOrAddDefault(overlaps, (bodyObject, other), out _).Seen = StepCount;
    }

    void NotifyOverlap((SceneObject Target, Collider Other) key, ContactPhase phase)
    {
        if (key.Target.IsAlive && key.Other.IsAlive) engine.NotifyTrigger(key.Target, key.Other, phase);
    }

    void NotifyPair(Pair p, ContactPhase phase)
    {
        Deliver(p.A, p.ForA, phase);
        Deliver(p.B, p.ForB, phase);
    }

    void Deliver(Collider receiver, Collision c, ContactPhase phase)
    {
        if (!receiver.IsAlive) return;
        var own = receiver.SceneObject;
        engine.NotifyCollision(own, c, phase);
        var bodyObject = receiver.AttachedBody?.SceneObject;
        if (bodyObject is not null && bodyObject != own && bodyObject.IsAlive) engine.NotifyCollision(bodyObject, c, phase);
    }

    sealed class ReferencePairComparer : IEqualityComparer<(Collider, Collider)>, IEqualityComparer<(SceneObject, Collider)>
    {
        public static readonly ReferencePairComparer Instance = new();
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Collider, Collider) k) => Hash(k.Item1, k.Item2);
        public bool Equals((SceneObject, Collider) x, (SceneObject, Collider) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((SceneObject, Collider) k) => Hash(k.Item1, k.Item2);

        static int Hash(object a, object b) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b));
    }
}
