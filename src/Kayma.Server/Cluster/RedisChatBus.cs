using StackExchange.Redis;

namespace Kayma.Server.Cluster;

/// <summary>
/// Chat across nodes: every event goes through Redis pub/sub and comes back to every node, this
/// one included, in the order Redis published it; channel history lives in Redis.
/// </summary>
public sealed class RedisChatBus
{
    readonly RedisCluster cluster;
    readonly ServerSettings settings;
    readonly RedisChannel channel = RedisChannel.Literal(RedisCluster.Prefix + "chat");

    internal RedisChatBus(RedisCluster cluster, ServerSettings settings)
    {
        this.cluster = cluster;
        this.settings = settings;
    }

    /// <summary>An event from any node with its message id (0 for events without one); raised on Redis' thread.</summary>
    internal event Action<int, ChatEnvelope>? Received;

    bool subscribed;

    internal void Subscribe()
    {
        if (subscribed) return;
        cluster.Subscribe(channel, Deliver);
        subscribed = true;
    }

    void Deliver(ChannelMessage m)
    {
        byte[] data = m.Message!;
        int colon = Array.IndexOf(data, (byte)':');
        if (colon <= 0 || !int.TryParse(data.AsSpan(0, colon), out int id)) return;
        if (ChatEnvelope.Decode(data.AsSpan(colon + 1)) is { } e) Received?.Invoke(id, e);
    }

    /// <summary>A channel message: numbered and kept in the history, then published. Does not wait.</summary>
    internal void Publish(string name, string sender, string text, ChatEnvelope e) =>
        _ = cluster.Db.ScriptEvaluate(ChatScripts.Publish, null,
            [RedisCluster.Prefix, name, sender + "\n" + text, settings.ChannelHistory, e.Encode()], CommandFlags.FireAndForget);

    /// <summary>An event without history: private messages, joins, leaves, status.</summary>
    internal void Broadcast(ChatEnvelope e) =>
        cluster.Bus.Publish(channel, (RedisValue)(byte[])[(byte)'0', (byte)':', .. e.Encode()], CommandFlags.FireAndForget);

    /// <summary>The last <paramref name="count"/> messages (-1 all kept) and the id of the first.</summary>
    internal async Task<(int FirstId, (string Sender, string Text)[] Messages)> HistoryAsync(string name, int count)
    {
        var r = (RedisValue[])(await cluster.EvalAsync(ChatScripts.History, name, count).ConfigureAwait(false))!;
        var messages = r.Skip(1).Select(v =>
        {
            string entry = v!;
            int nl = entry.IndexOf('\n');
            return nl < 0 ? ("", entry) : (entry[..nl], entry[(nl + 1)..]);
        }).ToArray();
        return ((int)r[0], messages);
    }
}
