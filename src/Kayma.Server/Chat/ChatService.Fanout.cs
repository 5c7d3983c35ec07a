using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>Who hears a chat event, on this node or across the cluster, and the history a subscriber catches up with.</summary>
internal sealed partial class ChatService
{
    /// <summary>An event to chat users: straight to the local sessions alone, through Redis to every node in a cluster.</summary>
    void Fanout(Session from, IMessage message, string[] channelNames, string target = "", bool exceptSender = true)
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
        outbox.SendAll(to, message, except: exceptSender ? from : null);
    }

    /// <summary>A chat event from any node, this one included, for the sessions here.</summary>
    public void FromCluster(int id, ChatEnvelope e)
    {
        if (!MessageCodec.TryDecode(e.Payload, out var message) || message == null) return;
        if (message is ChatMessages m && id > 0) m.FirstId = id;
        var to = new HashSet<Session>();
        foreach (var name in e.Channels)
            if (channels.TryGetValue(name, out var ch)) to.UnionWith(ch.Subscribers);
        if (e.Target.Length > 0 && chatUsers.TryGetValue(e.Target, out var users)) to.UnionWith(users);
        if (e.OriginSession != 0 && e.Origin == cluster!.NodeId) to.RemoveWhere(x => x.Serial == e.OriginSession);
        outbox.SendAll(to, message);
    }

    /// <summary>A long history would pass the packet limit in one message; consecutive ids let it come in several.</summary>
    static IEnumerable<ChatMessages> HistoryPieces(string channel, int firstId, (string Sender, string Text)[] past)
    {
        // Strings travel as UTF-8, at most 3 bytes a UTF-16 unit, plus a few bytes of header each.
        int budget = ProtocolInfo.MaxPacketBytes - 3 * channel.Length - 64, start = 0, used = 0;
        for (int i = 0; i <= past.Length; i++)
        {
            int size = i < past.Length ? 3 * (past[i].Sender.Length + past[i].Text.Length) + 16 : 0;
            if (i < past.Length && (used + size <= budget || i == start)) { used += size; continue; }
            if (i > start)
                yield return new ChatMessages
                {
                    Channel = channel, FirstId = firstId + start,
                    Senders = past[start..i].Select(p => p.Sender).ToArray(), Texts = past[start..i].Select(p => p.Text).ToArray(),
                };
            start = i;
            used = size;
        }
    }

    /// <summary>The channel's last messages and the id of the first, to <paramref name="then"/> on the server thread: from Redis in a cluster, else from the channel's own ring.</summary>
    void History(ChatChannelState ch, int count, Action<int, (string Sender, string Text)[]> then)
    {
        if (cluster == null)
        {
            var past = ch.Last(count);
            then(ch.NextId - past.Length, past);
            return;
        }
        inbox.Then(() => cluster.Chat.HistoryAsync(ch.Name, count), h => then(h.FirstId, h.Messages), e =>
        {
            log.LogWarning("Chat history of {Channel} unavailable: {Error}", ch.Name, e.Message);
            then(0, []);
        });
    }
}
