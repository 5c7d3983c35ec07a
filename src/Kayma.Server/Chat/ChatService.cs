/*
 * Handles the chat messages of connected sessions. Connected registers a session under its user
 * name, Dispatch hands each message to its handler, and Ended takes the session out of its
 * channels and the user list. Handlers check bounds first, then change state, then tell others,
 * mostly through Fanout, which picks local delivery or Redis. Input out of bounds drops the
 * session, whereas a line to a channel not joined, or over the channel's rate, is merely refused.
 * The dictionaries are shared without locks, so calls must not overlap.
 */
using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>
/// The chat service: its users, their channels with a bounded history, private messages and statuses. In a cluster
/// every event goes through Redis and back to every node, this one included, so all nodes see one order.
/// </summary>
internal sealed partial class ChatService(ServerSettings settings, ILogger log, ServerMetrics metrics, Outbox outbox, Inbox inbox, RedisCluster? cluster)
{
    /// <summary>
    /// Holds a channel only while it has a subscriber on this node: the first subscription creates
    /// it and the last departure removes it.
    /// </summary>
    readonly Dictionary<string, ChatChannelState> channels = new(StringComparer.Ordinal);
    /// <summary>
    /// One user name may have several sessions; the entry goes with the last of them.
    /// </summary>
    readonly Dictionary<string, List<Session>> chatUsers = new(StringComparer.Ordinal);
    ChatHistoryBudget? historyBudget;
    ChatHistoryBudget HistoryBudget => historyBudget ??= new ChatHistoryBudget(settings.ChatHistoryBudgetBytes);

    /// <summary>Estimated bytes of the history the node keeps.</summary>
    public long HistoryBytes => historyBudget?.Used ?? 0;

    /// <summary>
    /// True means the message was a chat one, even if its handler refused it; false leaves other
    /// types to the caller.
    /// </summary>
    public bool Dispatch(Session s, IMessage message)
    {
        switch (message)
        {
            case ChatSubscribe m: OnChatSubscribe(s, m); return true;
            case ChatUnsubscribe m: OnChatUnsubscribe(s, m.Channels ?? []); return true;
            case ChatPublish m: OnChatPublish(s, m); return true;
            case ChatSendPrivate m: OnChatPrivate(s, m); return true;
            case ChatSetStatus m: OnChatStatus(s, m); return true;
            default: return false;
        }
    }

    public void Connected(Session s)
    {
        if (!chatUsers.TryGetValue(s.Name, out var list)) chatUsers[s.Name] = list = [];
        list.Add(s);
        outbox.Send(s, new ChatReady { UserId = s.Name });
    }

    public void Ended(Session s)
    {
        if (chatUsers.TryGetValue(s.Name, out var list) && list.Remove(s) && list.Count == 0) chatUsers.Remove(s.Name);
        // Copied to an array because LeaveChannels removes from s.Channels as it goes.
        LeaveChannels(s, s.Channels.ToArray(), tellUser: false);
    }

    void OnChatSubscribe(Session s, ChatSubscribe m)
    {
        var names = m.Channels ?? [];
        // The count takes the names as sent, so repeats and channels already joined weigh too:
        // with a maximum of 10 and 8 joined, a request for 3 is refused whole.
        if (names.Any(n => !NameRules.IsValid(n, settings.MaxChannelNameLength)) || s.Channels.Count + names.Length > settings.MaxChannelsPerUser)
        {
            outbox.Drop(s, FarewellCode.LimitExceeded, "channel names or count out of bounds");
            return;
        }
        // Confirmed before the loop, so the client has the answer ahead of any history.
        outbox.Send(s, new ChatSubscribed { Channels = names, Results = names.Select(_ => true).ToArray() });
        foreach (var name in names)
        {
            if (!channels.TryGetValue(name, out var ch))
                channels[name] = ch = new ChatChannelState(name, settings.ChannelHistory, HistoryBudget,
                    new RateLimiter(settings.ChannelLinesPerSecond, settings.ChannelLineBurst));
            // A repeated name or one already joined stops here, with no second history and no
            // second announcement.
            if (!ch.Subscribers.Add(s)) continue;
            s.Channels.Add(name);
            // Zero asks for no history; on a single node a negative length gives all that is kept.
            if (m.HistoryLength != 0)
                History(ch, m.HistoryLength, (firstId, past) =>
                {
                    // In a cluster the history comes back from Redis later, when the session may
                    // have ended.
                    if (s.Closed) return;
                    foreach (var piece in HistoryPieces(name, firstId, past)) outbox.Send(s, piece);
                });
            Fanout(s, new ChatUserSubscribed { Channel = name, User = s.Name }, [name]);
        }
    }

    void OnChatUnsubscribe(Session s, string[] names)
    {
        if (names.Any(n => n == null)) { outbox.Drop(s, FarewellCode.BadRequest, "null channel"); return; }
        LeaveChannels(s, names, tellUser: true);
    }

    void LeaveChannels(Session s, string[] names, bool tellUser)
    {
        foreach (var name in names)
        {
            // Names not joined are skipped quietly, yet the reply below still lists all names as
            // they were sent.
            if (!s.Channels.Remove(name) || !channels.TryGetValue(name, out var ch)) continue;
            ch.Subscribers.Remove(s);
            Fanout(s, new ChatUserUnsubscribed { Channel = name, User = s.Name }, [name]);
            // An empty channel is forgotten with its history, which keeps memory bounded by the live channels.
            if (ch.Subscribers.Count == 0) { channels.Remove(name); ch.Free(); }
        }
        if (tellUser) outbox.Send(s, new ChatUnsubscribed { Channels = names });
    }

    void OnChatPublish(Session s, ChatPublish m)
    {
        if (!NameRules.IsValidText(m.Text, settings.MaxChatMessageLength) || m.Channel == null)
        {
            outbox.Drop(s, FarewellCode.LimitExceeded, "chat message out of bounds");
            return;
        }
        if (!s.Channels.Contains(m.Channel) || !channels.TryGetValue(m.Channel, out var ch))
        {
            log.LogWarning("Refused {Name} publishing to {Channel} without subscribing", s.Name, m.Channel);
            return;
        }
        // Taken only after the membership check, so refused strangers don't use up the channel's
        // allowance.
        if (!ch.Lines.TryTake())
        {
            // The sender may be one of many; only the line is refused.
            metrics.ChatLineRefused();
            return;
        }
        string text = NameRules.StripInvisible(m.Text);
        if (cluster != null)
        {
            // Numbered by Redis, which sends it back to every node, this one included.
            var line = new ChatMessages { Channel = m.Channel, Senders = [s.Name], Texts = [text] };
            // Origin session 0 excludes nobody, so the sender also gets its line back, with the id
            // Redis gave it.
            cluster.Chat.Publish(m.Channel, s.Name, text, new ChatEnvelope(cluster.NodeId, 0, [m.Channel], "", MessageCodec.Encode(line)));
            return;
        }
        int id = ch.Add(s.Name, text);
        outbox.SendAll(ch.Subscribers, new ChatMessages { Channel = m.Channel, Senders = [s.Name], Texts = [text], FirstId = id });
    }

    void OnChatPrivate(Session s, ChatSendPrivate m)
    {
        bool textOk = m.Text == null || NameRules.IsValidText(m.Text, settings.MaxChatMessageLength);
        bool bytesOk = m.Bytes == null || m.Bytes.Length <= settings.MaxPrivateBytes;
        // Exactly one of text and bytes must be set: both null or both present makes the two tests
        // equal, and the message is refused.
        if (!textOk || !bytesOk || (m.Text == null) == (m.Bytes == null) || m.Target == null || m.Target.Length > settings.MaxNameLength)
        {
            outbox.Drop(s, FarewellCode.LimitExceeded, "private message out of bounds");
            return;
        }
        var message = new ChatPrivateMessage { Sender = s.Name, Target = m.Target, Text = m.Text == null ? null : NameRules.StripInvisible(m.Text), Bytes = m.Bytes };
        // The sender gets its own copy, which is how a message to oneself arrives once.
        outbox.Send(s, message);
        // No channels, only the target user's sessions, less the sending one, which already has
        // its copy.
        Fanout(s, message, [], m.Target);
    }

    void OnChatStatus(Session s, ChatSetStatus m)
    {
        if (m.Message != null && !NameRules.IsValidText(m.Message, settings.MaxChatMessageLength))
        {
            outbox.Drop(s, FarewellCode.LimitExceeded, "status message out of bounds");
            return;
        }
        s.Status = m.Status;
        // Without HasMessage the former status message stays; HasMessage with a null message
        // clears it.
        if (m.HasMessage) s.StatusMessage = m.Message;
        // Someone sharing several channels with the user is told once, as Fanout gathers
        // recipients in a set.
        Fanout(s, new ChatStatusUpdate { User = s.Name, Status = m.Status, HasMessage = m.HasMessage, Message = m.Message }, s.Channels.ToArray());
    }
}
