using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>
/// The room directory and, in a cluster, the node's place in it: where the other nodes are, the redirect tickets that
/// send a client to the node hosting its room, and the checks a ticket passes on arrival.
/// </summary>
internal sealed class DirectoryService(ServerSettings settings, ILogger log, ServerMetrics metrics, Outbox outbox, Inbox inbox,
    IRoomDirectory directory, RedisCluster? cluster)
{
    public IRoomDirectory Rooms => directory;
    public RedisCluster? Cluster => cluster;

    /// <summary>Where this cluster answers, this node first, should the node be gone when a client comes back; empty alone.</summary>
    public string[] NodeAddresses => cluster == null ? [] : [cluster.PublicAddress, .. directory.OtherNodes];

    /// <summary>A signed ticket to the node at the address, which joins or creates the room when the client arrives with it.</summary>
    public void SendToNode(Session s, RoomOperation op, string room, string address, RedirectTicket.Intent what)
    {
        var ticket = RedirectTicket.Issue(room, s.Name, address, settings.TicketLifetimeSeconds, what).Sign(settings.ClusterKey);
        metrics.Redirected();
        log.LogDebug("Redirected {Name} to {Address} for room {Room}", s.Name, address, room);
        outbox.Send(s, new RoomRedirect { Operation = op, Name = room, Address = address, Ticket = ticket });
    }

    /// <summary>The ticket's room and intent when it is genuine and meant for this node and player; otherwise null and why.</summary>
    public RedirectTicket? CheckTicket(ConnectRequest hello, string player, out string why)
    {
        if (cluster == null || hello.Service != ProtocolInfo.ServiceMultiplayer) { why = "This server takes no redirect tickets."; return null; }
        return RedirectTicket.Check(hello.Ticket!, settings.ClusterKey, cluster.PublicAddress, player, settings.TicketLifetimeSeconds, out why);
    }

    /// <summary>
    /// Good once: a copy of a genuine ticket must not seat a second client within its life. Marked in Redis
    /// off the server thread; <paramref name="then"/> runs on it with null, or the reason for refusing.
    /// </summary>
    public void UseTicket(ConnectRequest hello, RedirectTicket t, Action<string?> then)
    {
        var remaining = DateTimeOffset.FromUnixTimeMilliseconds(t.ExpiresUnixMs) - DateTimeOffset.UtcNow;
        inbox.Then(() => cluster!.TryUseTicketAsync(RedirectTicket.IdOf(hello.Ticket!), remaining),
            fresh => then(fresh ? null : "The redirect ticket was already used."),
            e =>
            {
                log.LogWarning("Redirect ticket not checked, Redis unreachable: {Error}", e.Message);
                then("The redirect ticket cannot be checked now; try again shortly.");
            });
    }

    /// <summary>A request the directory could not answer: refused with a reason, never left hanging.</summary>
    public void Down(Session s, RoomOperation op, Exception e)
    {
        log.LogWarning("Room directory unavailable for {Name}: {Error}", s.Name, e.Message);
        outbox.Send(s, new RoomRefused { Operation = op, Code = RoomErrorCodes.BadRequest, Message = "The room directory is unavailable; try again shortly." });
    }

    /// <summary>The other nodes as this node's players last heard them.</summary>
    readonly HashSet<string> toldNodes = [];
    IReadOnlyList<string>? seenNodes;

    /// <summary>
    /// A player hears the cluster's nodes at connect; a node that joins or leaves later would be news to it only
    /// when its own node is lost, too late: it could try only the nodes of its connect. So each change goes to
    /// every player again, as the same message it had at connect.
    /// </summary>
    public void TellNodes(IEnumerable<Session> players)
    {
        // The directory hands a new list at each refresh, not each tick: the same list is no news and costs no compare.
        var others = directory.OtherNodes;
        if (cluster == null || ReferenceEquals(others, seenNodes)) return;
        seenNodes = others;
        if (toldNodes.SetEquals(others)) return;
        toldNodes.Clear();
        toldNodes.UnionWith(others);
        string[] nodes = [cluster.PublicAddress, .. toldNodes];
        foreach (var s in players)
            if (s.ResumeToken.Length > 0) outbox.Send(s, new SessionStarted { ResumeToken = s.ResumeToken, Nodes = nodes });
    }

    /// <summary>The cluster's rooms and players for /metrics, from the directory's cache.</summary>
    public void Report(int localPlayers)
    {
        if (cluster == null) return;
        var (rooms, players) = directory.Counts(localPlayers);
        metrics.SetCluster(rooms, players, cluster.IsConnected);
    }
}
