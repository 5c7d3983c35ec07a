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
        RoomPlace? place;
        try { place = directory.Locate(name); }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException) { DirectoryDown(s, op, e); return; }
        if (place?.RemoteAddress is not { } address) { RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return; }
        // Refused here when the listing already says so, which spares the client a pointless trip.
        if (!place.Listing.IsOpen) { RefuseRoom(s, op, RoomErrorCodes.Closed, "The room is closed."); return; }
        if (place.Listing.PlayerCount >= place.Listing.MaxPlayers) { RefuseRoom(s, op, RoomErrorCodes.Full, "The room is full."); return; }
        var ticket = RedirectTicket.Issue(name, s.Name, address, settings.TicketLifetimeSeconds).Sign(settings.ClusterKey);
        Metrics.Redirected();
        log.LogDebug("Redirected {Name} to {Address} for room {Room}", s.Name, address, name);
        Send(s, new RoomRedirect { Operation = op, Name = name, Address = address, Ticket = ticket });
    }

    void DirectoryDown(Session s, RoomOperation op, Exception e)
    {
        log.LogWarning("Room directory unavailable for {Name}: {Error}", s.Name, e.Message);
        RefuseRoom(s, op, RoomErrorCodes.BadRequest, "The room directory is unavailable; try again shortly.");
    }

    bool TryTicket(ConnectRequest hello, string player, out string? room, out string why)
    {
        room = null;
        if (cluster == null || hello.Service != ProtocolInfo.ServiceMultiplayer) { why = "This server takes no redirect tickets."; return false; }
        var t = RedirectTicket.Check(hello.Ticket!, settings.ClusterKey, cluster.PublicAddress, player, settings.TicketLifetimeSeconds, out why);
        if (t == null) return false;
        // Good once: a copy of a genuine ticket must not seat a second client within its life.
        var remaining = DateTimeOffset.FromUnixTimeMilliseconds(t.ExpiresUnixMs) - DateTimeOffset.UtcNow;
        try
        {
            if (!cluster.TryUseTicket(RedirectTicket.IdOf(hello.Ticket!), remaining)) { why = "The redirect ticket was already used."; return false; }
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            log.LogWarning("Redirect ticket not checked, Redis unreachable: {Error}", e.Message);
            why = "The redirect ticket cannot be checked now; try again shortly.";
            return false;
        }
        room = t.Room;
        return true;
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
