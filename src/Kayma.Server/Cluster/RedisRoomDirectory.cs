using Kayma.Protocol;
using StackExchange.Redis;

namespace Kayma.Server.Cluster;

/// <summary>
/// The room directory shared by every node, in Redis. Each node keeps a copy of its own rooms,
/// which it writes back whenever Redis lost them (a restart) or a write of its own failed.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    readonly RedisCluster cluster;
    readonly Dictionary<string, RoomListing> owned = new(StringComparer.Ordinal);
    // Held across each write and its copy, so a restore never writes back a stale count.
    readonly Lock gate = new();
    volatile bool restore;
    /// <summary>Heartbeats left that tell the server to check its lobby's whole list: changes published while this node was cut off are lost.</summary>
    volatile int resyncBeats;
    volatile int localPlayers, clusterRooms, clusterPlayers;

    internal RedisRoomDirectory(RedisCluster cluster, ServerSettings settings) => this.cluster = cluster;

    public event Action<string>? Changed;

    string Node => cluster.NodeId;

    bool subscribed;

    internal void Subscribe()
    {
        if (subscribed) return;
        cluster.Subscribe(RedisChannel.Literal(RedisCluster.Prefix + "changed"), m => Changed?.Invoke(m.Message!));
        subscribed = true;
    }

    internal void RestoreSoon()
    {
        restore = true;
        resyncBeats = 3;
        Changed?.Invoke("");
    }

    static RedisValue Bit(bool b) => b ? 1 : 0;

    /// <summary>Runs a write; a failure leaves the outcome unknown, so the next heartbeat restores.</summary>
    T Write<T>(Func<T> write)
    {
        try { return write(); }
        catch { restore = true; throw; }
    }

    public bool TryCreate(string name, byte maxPlayers, bool visible, bool open)
    {
        lock (gate)
        {
            if ((long)Write(() => cluster.Eval(DirectoryScripts.Create, name, Node, (int)maxPlayers, Bit(visible), Bit(open))) == 0) return false;
            owned[name] = new RoomListing { Name = name, PlayerCount = 1, MaxPlayers = maxPlayers, IsVisible = visible, IsOpen = open };
        }
        return true;
    }

    public SeatClaim TryClaimSeat(string name)
    {
        lock (gate)
        {
            var r = (RedisResult[])Write(() => cluster.Eval(DirectoryScripts.Claim, name, Node))!;
            var claim = (long)r[0] switch { 1 => SeatClaim.Claimed, 2 => SeatClaim.Full, 3 => SeatClaim.Closed, _ => SeatClaim.NotFound };
            if (claim == SeatClaim.Claimed && owned.TryGetValue(name, out var room)) room.PlayerCount = (int)r[1];
            return claim;
        }
    }

    public void ReleaseSeat(string name)
    {
        lock (gate)
        {
            if (owned.TryGetValue(name, out var room) && --room.PlayerCount <= 0) owned.Remove(name);
            // The copy is right whatever Redis says; a failed write is mended by the restore.
            try { Write(() => cluster.Eval(DirectoryScripts.Release, name, Node)); }
            catch (Exception e) when (e is RedisException or TimeoutException) { }
        }
    }

    public void SetFlags(string name, bool visible, bool open)
    {
        lock (gate)
        {
            if (owned.TryGetValue(name, out var room)) (room.IsVisible, room.IsOpen) = (visible, open);
            try { Write(() => cluster.Eval(DirectoryScripts.Flags, name, Node, Bit(visible), Bit(open))); }
            catch (Exception e) when (e is RedisException or TimeoutException) { }
        }
    }

    public RoomListing? Find(string name) => Locate(name)?.Listing;

    public RoomPlace? Locate(string name) => Read([name]).FirstOrDefault();

    public IReadOnlyList<RoomListing> Snapshot() => Read([]).Select(p => p.Listing).ToArray();

    public IEnumerable<RoomListing> FindAll(IReadOnlyCollection<string> names) =>
        names.Count == 0 ? [] : Read([.. names.Select(n => (RedisValue)n)]).Select(p => p.Listing);

    List<RoomPlace> Read(RedisValue[] names)
    {
        var rows = (RedisValue[])cluster.Eval(DirectoryScripts.List, names)!;
        var list = new List<RoomPlace>(rows.Length / 6);
        string self = cluster.PublicAddress;
        for (int i = 0; i + 5 < rows.Length; i += 6)
        {
            var listing = new RoomListing
            {
                Name = rows[i]!, PlayerCount = (int)rows[i + 1], MaxPlayers = (byte)(int)rows[i + 2],
                IsVisible = rows[i + 3] == 1, IsOpen = rows[i + 4] == 1,
            };
            string address = rows[i + 5]!;
            list.Add(new RoomPlace(listing, address == self ? null : address));
        }
        return list;
    }

    public int RoomCount => clusterRooms;

    public (int Rooms, int Players) Counts(int localPlayers)
    {
        this.localPlayers = localPlayers;
        return (clusterRooms, Math.Max(clusterPlayers, localPlayers));
    }

    /// <summary>One heartbeat: refresh this node, sweep dead ones, and write this node's rooms back if Redis lost them.</summary>
    internal void Beat(string address, int expiryMs)
    {
        var r = (RedisResult[])cluster.Eval(DirectoryScripts.Heartbeat, Node, address, localPlayers, expiryMs)!;
        clusterRooms = (int)r[1];
        clusterPlayers = (int)r[2];
        if (resyncBeats > 0) { resyncBeats--; Changed?.Invoke(""); }
        if ((long)r[0] == 1 && !restore) return;
        lock (gate)
        {
            restore = false;
            var args = new List<RedisValue> { Node };
            foreach (var room in owned.Values)
                args.AddRange([room.Name, room.PlayerCount, (int)room.MaxPlayers, Bit(room.IsVisible), Bit(room.IsOpen)]);
            try { cluster.Eval(DirectoryScripts.Restore, [.. args]); }
            catch { restore = true; throw; }
        }
    }
}
