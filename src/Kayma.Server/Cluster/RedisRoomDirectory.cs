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
    /// Sends a write in the same order against the copy as a restore sends the copy: both under the gate, so Redis
    /// runs them in the order the copy saw them. <paramref name="before"/> changes the copy ahead of the write (a
    /// seat given back); <paramref name="after"/> with its answer (a room made, a seat taken), and a restore sent
    /// in between ran without it: the next heartbeat writes the copy back again. A failure leaves the outcome
    /// unknown, which the next heartbeat mends the same way.
    /// </summary>
    async Task<RedisResult> Write(string script, RedisValue[] args, Action? before = null, Action<RedisResult>? after = null)
    {
        try
        {
            Task<RedisResult> sent;
            int restoresAtSend;
            lock (gate)
            {
                before?.Invoke();
                restoresAtSend = restores;
                sent = cluster.EvalAsync(script, args);
            }
            var r = await sent.ConfigureAwait(false);
            lock (gate)
            {
                after?.Invoke(r);
                if (restores != restoresAtSend) restore = true;
            }
            return r;
        }
        catch { restore = true; throw; }
    }

    public async Task<bool> TryCreateAsync(string name, byte maxPlayers, bool visible, bool open)
    {
        var r = await Write(DirectoryScripts.Create, [name, Node, (int)maxPlayers, Bit(visible), Bit(open)], after: r =>
        {
            if ((long)r == 1) owned[name] = new RoomListing { Name = name, PlayerCount = 1, MaxPlayers = maxPlayers, IsVisible = visible, IsOpen = open };
        }).ConfigureAwait(false);
        return (long)r == 1;
    }

    public async Task<SeatClaim> TryClaimSeatAsync(string name)
    {
        // Counted up here rather than copied from Redis' answer: a seat given back meanwhile is already off the copy.
        var r = (RedisResult[])(await Write(DirectoryScripts.Claim, [name, Node], after: r =>
        {
            if ((long)((RedisResult[])r!)[0] == 1 && owned.TryGetValue(name, out var room)) room.PlayerCount++;
        }).ConfigureAwait(false))!;
        return (long)r[0] switch { 1 => SeatClaim.Claimed, 2 => SeatClaim.Full, 3 => SeatClaim.Closed, _ => SeatClaim.NotFound };
    }

    public async Task ReleaseSeatAsync(string name)
    {
        // The copy is right whatever Redis says; a failed write is mended by the restore.
        try
        {
            await Write(DirectoryScripts.Release, [name, Node], before: () =>
            {
                if (owned.TryGetValue(name, out var room) && --room.PlayerCount <= 0) owned.Remove(name);
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    public async Task SetFlagsAsync(string name, bool visible, bool open)
    {
        try
        {
            await Write(DirectoryScripts.Flags, [name, Node, Bit(visible), Bit(open)], before: () =>
            {
                if (owned.TryGetValue(name, out var room)) (room.IsVisible, room.IsOpen) = (visible, open);
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    public async Task<RoomPlace?> LocateAsync(string name) => (await Read([name]).ConfigureAwait(false)).FirstOrDefault();

    public async Task<IReadOnlyList<RoomListing>> SnapshotAsync() => (await Read([]).ConfigureAwait(false)).Select(p => p.Listing).ToArray();

    public async Task<IReadOnlyList<RoomListing>> FindAllAsync(IReadOnlyCollection<string> names) =>
        names.Count == 0 ? [] : (await Read([.. names.Select(n => (RedisValue)n)]).ConfigureAwait(false)).Select(p => p.Listing).ToArray();

    public async Task<string?> PlaceAsync(string name, byte expectedPlayers)
    {
        var r = await cluster.EvalAsync(DirectoryScripts.Place, Node, name, (long)(settings.TicketLifetimeSeconds * 1000), (int)expectedPlayers).ConfigureAwait(false);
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

    /// <summary>
    /// One heartbeat, on the heartbeat's own thread: refresh this node, sweep dead ones, and write this node's rooms
    /// back if Redis lost them. A heartbeat that got no answer may still have run, late, after this node's key had
    /// expired (a stalled Redis expires every node at once), and swept this node's rooms with it: so the copy goes
    /// back with the next heartbeat that answers, and the lobby checks its whole list.
    /// </summary>
    internal void Beat(string address, int expiryMs)
    {
        RedisResult[] r;
        try { r = (RedisResult[])cluster.Eval(DirectoryScripts.Heartbeat, Node, address, localPlayers, expiryMs)!; }
        catch
        {
            restore = true;
            resyncBeats = 3;
            throw;
        }
        clusterRooms = (int)r[1];
        clusterPlayers = (int)r[2];
        otherNodes = r.Skip(3).Select(x => (string)x!).Where(a => a.Length > 0).ToArray();
        if (resyncBeats > 0) { resyncBeats--; Changed?.Invoke(""); }
        if ((long)r[0] == 1 && !restore) return;
        Task<RedisResult> sent;
        lock (gate)
        {
            restore = false;
            restores++;
            var args = new List<RedisValue> { Node };
            foreach (var room in owned.Values)
                args.AddRange([room.Name, room.PlayerCount, (int)room.MaxPlayers, Bit(room.IsVisible), Bit(room.IsOpen)]);
            // Sent under the gate, so every write sent before it runs before it in Redis and every later one after.
            sent = cluster.EvalAsync(DirectoryScripts.Restore, [.. args]);
        }
        bool answered;
        try
        {
            // Bounded by the client's own timeout; the heartbeat thread has nothing else to do meanwhile.
            answered = sent.Wait(settings.RedisTimeoutMs + 1000);
        }
        catch (AggregateException e)
        {
            restore = true;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException ?? e);
            throw;
        }
        if (answered) return;
        restore = true;
        throw new TimeoutException("The directory's restore got no answer.");
    }
}
