using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>What a node of a cluster does beyond a lone server: redirects, tickets and chat that crosses nodes.</summary>
public sealed partial class KaymaServer
{
    /// <summary>This node's id in the cluster; null when it runs alone.</summary>
    public string? NodeId => cluster?.NodeId;

    /// <summary>Worth sending players to: it listens and, in a cluster, its Redis answers.</summary>
    public bool IsReady => IsRunning && (cluster == null || cluster.IsConnected);

    /// <summary>The room is not here: refuse as the directory says, or send the client to the node that hosts it.</summary>
    void JoinElsewhere(Session s, string name, RoomOperation op)
    {
        s.RoomPending = true;
        Then(() => directory.LocateAsync(name), place =>
        {
            s.RoomPending = false;
            if (s.Closed || s.Room != null) return;
            if (place == null) { RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return; }
            if (place.RemoteAddress is not { } address)
            {
                // Made here while the directory answered; else listed for this node but not hosted here.
                if (rooms.ContainsKey(name)) OnJoinRoom(s, name, op);
                else RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name on this server.");
                return;
            }
            // Refused here when the listing already says so, which spares the client a pointless trip.
            if (!place.Listing.IsOpen) { RefuseRoom(s, op, RoomErrorCodes.Closed, "The room is closed."); return; }
            if (place.Listing.PlayerCount >= place.Listing.MaxPlayers) { RefuseRoom(s, op, RoomErrorCodes.Full, "The room is full."); return; }
            SendToNode(s, op, name, address, RedirectTicket.Intent.Join);
        }, e => { s.RoomPending = false; DirectoryDown(s, op, e); });
    }

    /// <summary>A signed ticket to the node at the address, which joins or creates the room when the client arrives with it.</summary>
    void SendToNode(Session s, RoomOperation op, string room, string address, RedirectTicket.Intent what)
    {
        var ticket = RedirectTicket.Issue(room, s.Name, address, settings.TicketLifetimeSeconds, what).Sign(settings.ClusterKey);
        Metrics.Redirected();
        log.LogDebug("Redirected {Name} to {Address} for room {Room}", s.Name, address, room);
        Send(s, new RoomRedirect { Operation = op, Name = room, Address = address, Ticket = ticket });
    }

    /// <summary>The ticket's room and intent when it is genuine and meant for this node and player; otherwise null and why.</summary>
    RedirectTicket? CheckTicket(ConnectRequest hello, string player, out string why)
    {
        if (cluster == null || hello.Service != ProtocolInfo.ServiceMultiplayer) { why = "This server takes no redirect tickets."; return null; }
        return RedirectTicket.Check(hello.Ticket!, settings.ClusterKey, cluster.PublicAddress, player, settings.TicketLifetimeSeconds, out why);
    }

    /// <summary>
    /// Good once: a copy of a genuine ticket must not seat a second client within its life. Marked in Redis
    /// off the server thread; <paramref name="then"/> runs on it with null, or the reason for refusing.
    /// </summary>
    void UseTicket(ConnectRequest hello, RedirectTicket t, Action<string?> then)
    {
        var remaining = DateTimeOffset.FromUnixTimeMilliseconds(t.ExpiresUnixMs) - DateTimeOffset.UtcNow;
        Then(() => cluster!.TryUseTicketAsync(RedirectTicket.IdOf(hello.Ticket!), remaining),
            fresh => then(fresh ? null : "The redirect ticket was already used."),
            e =>
            {
                log.LogWarning("Redirect ticket not checked, Redis unreachable: {Error}", e.Message);
                then("The redirect ticket cannot be checked now; try again shortly.");
            });
    }

    /// <summary>The other nodes as this node's players last heard them.</summary>
    readonly HashSet<string> toldNodes = [];

    /// <summary>
    /// A player hears the cluster's nodes at connect; a node that joins or leaves later would be news to it only
    /// when its own node is lost, too late: it could try only the nodes of its connect. So each change goes to
    /// every player again, as the same message it had at connect.
    /// </summary>
    void TellNodes()
    {
        if (cluster == null || toldNodes.SetEquals(directory.OtherNodes)) return;
        toldNodes.Clear();
        toldNodes.UnionWith(directory.OtherNodes);
        string[] nodes = [cluster.PublicAddress, .. toldNodes];
        foreach (var s in sessions.Values)
            if (s.ResumeToken.Length > 0) Send(s, new SessionStarted { ResumeToken = s.ResumeToken, Nodes = nodes });
    }

    /// <summary>An event to chat users: straight to the local sessions alone, through Redis to every node in a cluster.</summary>
    void ChatFanout(Session from, IMessage message, string[] channelNames, string target = "", bool exceptSender = true)
    {
        if (cluster != null)
        {
            cluster.Chat.Broadcast(new ChatEnvelope(cluster.NodeId, exceptSender ? from.Serial : 0, channelNames, target, MessageCodec.Encode(message)));
            return;
        }
        var to = new HashSet<Session>();
        foreach (var name in channelNames)
            if (channels.TryGetValue(name, out var ch)) to.UnionWith(ch.Subscribers);
        if (target.Length > 0 && chatUsers.TryGetValue(target, out var users)) to.UnionWith(users);
        SendAll(to, message, except: exceptSender ? from : null);
    }

    /// <summary>A chat event from any node, this one included, for the sessions here.</summary>
    void OnClusterChat(int id, ChatEnvelope e)
    {
        if (!MessageCodec.TryDecode(e.Payload, out var message) || message == null) return;
        if (message is ChatMessages m && id > 0) m.FirstId = id;
        var to = new HashSet<Session>();
        foreach (var name in e.Channels)
            if (channels.TryGetValue(name, out var ch)) to.UnionWith(ch.Subscribers);
        if (e.Target.Length > 0 && chatUsers.TryGetValue(e.Target, out var users)) to.UnionWith(users);
        if (e.OriginSession != 0 && e.Origin == cluster!.NodeId) to.RemoveWhere(x => x.Serial == e.OriginSession);
        SendAll(to, message);
    }
}
