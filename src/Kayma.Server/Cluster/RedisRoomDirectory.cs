using Kayma.Protocol;
using StackExchange.Redis;

namespace Kayma.Server.Cluster;

/// <summary>
/// The room directory shared by every node, in Redis. Each node keeps a copy of its own rooms,
/// which it writes back whenever Redis lost them (a restart) or a write of its own failed.
/// Every call is sent at once, in the caller's order, and answered on Redis' threads.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    readonly RedisCluster cluster;
    readonly ServerSettings settings;
    readonly Dictionary<string, RoomListing> owned = new(StringComparer.Ordinal);
    readonly Lock gate = new();
    volatile bool restore;
    /// <summary>Counts the restores; a write in flight across one may have been overwritten by it.</summary>
    volatile int restores;
    /// <summary>Heartbeats left that tell the server to check its lobby's whole list: changes published while this node was cut off are lost.</summary>
    volatile int resyncBeats;
    volatile int localPlayers, clusterRooms, clusterPlayers;
    volatile string[] otherNodes = [];

    internal RedisRoomDirectory(RedisCluster cluster, ServerSettings settings)
    {
        this.cluster = cluster;
        this.settings = settings;
    }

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

    /// <summary>
    /// Runs a write and then updates the copy; a failure leaves the outcome unknown, and so does a restore that ran
    /// while the write was under way: either way the next heartbeat writes the copy back.
    /// </summary>
    async Task<RedisResult> Write(string script, params RedisValue[] args)
    {
        int before = restores;
        try
        {
            var r = await cluster.EvalAsync(script, args).ConfigureAwait(false);
            if (restores != before) restore = true;
            return r;
        }
        catch { restore = true; throw; }
    }

    public async Task<bool> TryCreateAsync(string name, byte maxPlayers, bool visible, bool open)
    {
        var r = await Write(DirectoryScripts.Create, name, Node, (int)maxPlayers, Bit(visible), Bit(open)).ConfigureAwait(false);
        if ((long)r == 0) return false;
        lock (gate) owned[name] = new RoomListing { Name = name, PlayerCount = 1, MaxPlayers = maxPlayers, IsVisible = visible, IsOpen = open };
        return true;
    }

    public async Task<SeatClaim> TryClaimSeatAsync(string name)
    {
        var r = (RedisResult[])(await Write(DirectoryScripts.Claim, name, Node).ConfigureAwait(false))!;
        var claim = (long)r[0] switch { 1 => SeatClaim.Claimed, 2 => SeatClaim.Full, 3 => SeatClaim.Closed, _ => SeatClaim.NotFound };
        if (claim == SeatClaim.Claimed)
            lock (gate) if (owned.TryGetValue(name, out var room)) room.PlayerCount = (int)r[1];
        return claim;
    }

    public async Task ReleaseSeatAsync(string name)
    {
        // The copy is right whatever Redis says; a failed write is mended by the restore.
        lock (gate) if (owned.TryGetValue(name, out var room) && --room.PlayerCount <= 0) owned.Remove(name);
        try { await Write(DirectoryScripts.Release, name, Node).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    public async Task SetFlagsAsync(string name, bool visible, bool open)
    {
        lock (gate) if (owned.TryGetValue(name, out var room)) (room.IsVisible, room.IsOpen) = (visible, open);
        try { await Write(DirectoryScripts.Flags, name, Node, Bit(visible), Bit(open)).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    public async Task<RoomPlace?> LocateAsync(string name) => (await Read([name]).ConfigureAwait(false)).FirstOrDefault();

    public async Task<IReadOnlyList<RoomListing>> SnapshotAsync() => (await Read([]).ConfigureAwait(false)).Select(p => p.Listing).ToArray();

    public async Task<IReadOnlyList<RoomListing>> FindAllAsync(IReadOnlyCollection<string> names) =>
        names.Count == 0 ? [] : (await Read([.. names.Select(n => (RedisValue)n)]).ConfigureAwait(false)).Select(p => p.Listing).ToArray();

    public async Task<string?> PlaceAsync(string name)
    {
        var r = await cluster.EvalAsync(DirectoryScripts.Place, Node, name, (long)(settings.TicketLifetimeSeconds * 1000)).ConfigureAwait(false);
        string address = (string?)r ?? "";
        return address.Length == 0 || address == cluster.PublicAddress ? null : address;
    }

    async Task<List<RoomPlace>> Read(RedisValue[] names)
    {
        var rows = (RedisValue[])(await cluster.EvalAsync(DirectoryScripts.List, names).ConfigureAwait(false))!;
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

    public IReadOnlyList<string> OtherNodes => otherNodes;

    public (int Rooms, int Players) Counts(int localPlayers)
    {
        this.localPlayers = localPlayers;
        return (clusterRooms, Math.Max(clusterPlayers, localPlayers));
    }

    /// <summary>One heartbeat, on the heartbeat's own thread: refresh this node, sweep dead ones, and write this node's rooms back if Redis lost them.</summary>
    internal void Beat(string address, int expiryMs)
    {
        var r = (RedisResult[])cluster.Eval(DirectoryScripts.Heartbeat, Node, address, localPlayers, expiryMs)!;
        clusterRooms = (int)r[1];
        clusterPlayers = (int)r[2];
        otherNodes = r.Skip(3).Select(x => (string)x!).Where(a => a.Length > 0).ToArray();
        if (resyncBeats > 0) { resyncBeats--; Changed?.Invoke(""); }
        if ((long)r[0] == 1 && !restore) return;
        List<RedisValue> args;
        lock (gate)
        {
            restore = false;
            restores++;
            args = [Node];
            foreach (var room in owned.Values)
                args.AddRange([room.Name, room.PlayerCount, (int)room.MaxPlayers, Bit(room.IsVisible), Bit(room.IsOpen)]);
        }
        try { cluster.Eval(DirectoryScripts.Restore, [.. args]); }
        catch { restore = true; throw; }
    }
}
