using System.Reflection;
using Jitter2.Dynamics;

namespace Kayma.Platform.Physics;

/// <summary>
/// Room made ahead in Jitter's own collections, which it makes on first use, mid-drive: each body keeps its
/// contacts in a set that gets its buckets (some 112 bytes) at the body's first contact, each time the car first
/// touches a kerb, a container or a wall; the world keeps its contacts in 17 dictionaries, each made (160
/// bytes) at the first contact whose pair of bodies falls in it; and it makes a contact's record (40 bytes) when
/// more touch at once than ever before. All three are internal to Jitter, so they are reached by name; a Jitter
/// without them leaves the allocations where they were.
/// </summary>
internal static class JitterCapacity
{
    const int ContactsPerBody = 8;
    const int ContactsPerShard = 8;
    // Contacts at once: a few cars' bodies and what they hit, with room to spare.
    const int PooledContacts = 32;
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    static readonly FieldInfo? contacts = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", Fields);
    static readonly FieldInfo? arbiters = typeof(Jitter2.World).GetField("arbiters", Fields);
    static readonly FieldInfo? arbiterPool = typeof(Jitter2.World).GetField("arbiterPool", Fields);

    /// <summary>Gives the world's contact dictionaries room for a few contacts each and fills its pool of contact records (again after a clear).</summary>
    public static void Reserve(Jitter2.World world)
    {
        if (arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < PooledContacts) pool.Push(new Arbiter());
        var sharded = arbiters?.GetValue(world);
        if (sharded?.GetType().GetField("dictionaries", Fields)?.GetValue(sharded) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard.EnsureCapacity(ContactsPerShard);
    }

    /// <summary>Sizes a new body's contact set for a few contacts, so its first ones allocate nothing.</summary>
    public static void Reserve(Jitter2.Dynamics.RigidBody body)
    {
        if (contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(ContactsPerBody);
    }
}
