using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

[Collection("cluster")]
public class ClusterChatTests
{
    const string Global = "GLOBAL CHAT";

    static ChatRecorder[] Subscribed(ClusterNodes cluster, string channel, params string[] users)
    {
        var rs = users.Select((u, i) => new ChatRecorder(cluster.Nodes[i % 3], u).Connect()).ToArray();
        // One after another: a join is told to those already in the channel, on whatever node.
        foreach (var r in rs)
        {
            r.Client.Subscribe(channel, 0, -1);
            Pump.Assert(() => r.Saw($"subscribed {channel}"), "subscribed", rs);
        }
        return rs;
    }

    [Fact]
    public void A_line_in_global_chat_from_node_A_reaches_B_and_C_in_order_and_with_history()
    {
        using var cluster = new ClusterNodes();
        var rs = Subscribed(cluster, Global, "ayşe", "bora", "cem");
        var (a, b, c) = (rs[0], rs[1], rs[2]);
        try
        {
            // Joins are told across nodes too.
            Pump.Assert(() => a.Saw($"user+ {Global} cem"), "a told of c on node C", rs);
            a.Client.PublishMessage(Global, "merhaba");
            b.Client.PublishMessage(Global, "selam");
            // Sent at once from two nodes, the lines may come in either order, but in the same one everywhere.
            Pump.Assert(() => rs.All(r => r.Rendered(Global).Split('\n').Length == 3), "both lines everywhere", rs);
            string shown = a.Rendered(Global);
            Assert.Contains("ayşe: merhaba\n", shown);
            Assert.Contains("bora: selam\n", shown);
            Assert.All(rs, r => Assert.Equal(shown, r.Rendered(Global)));

            // A late subscriber on another node gets the history kept in Redis.
            using var late = new ChatRecorder(cluster.C, "deniz").Connect();
            late.Client.Subscribe(Global, 0, -1);
            Pump.Assert(() => late.Rendered(Global) == shown, "history from Redis", late);

            c.Client.SetOnlineStatus(2);
            Pump.Assert(() => a.Saw("status cem 2") && b.Saw("status cem 2"), "status across nodes", rs);
            // Cem's next line comes back to Cem after anything the nodes did with the status.
            c.Client.PublishMessage(Global, "sonra");
            Pump.Assert(() => c.Saw($"msg {Global} cem: sonra"), "Cem's next line", rs);
            Assert.DoesNotContain("status cem 2", c.Events);
        }
        finally { foreach (var r in rs) r.Dispose(); }
    }

    [Fact]
    public void Private_messages_reach_the_target_on_another_node_and_the_sender_once()
    {
        using var cluster = new ClusterNodes();
        using var a = new ChatRecorder(cluster.A, "ayşe").Connect();
        using var b = new ChatRecorder(cluster.B, "bora").Connect();
        IServiced[] both = [a, b];
        a.Client.SendPrivateMessage("bora", "gizli");
        a.Client.SendPrivateMessage("ayşe", new byte[2048]);
        // A second copy of either would come before the next message on the same way.
        a.Client.SendPrivateMessage("bora", "sonra");
        Pump.Assert(() => b.Privates.Exists(m => m.Message is "sonra") && a.Privates.Exists(m => m.Message is "sonra"), "the next message", both);
        Assert.Equal([("ayşe", (object)"gizli", "bora:ayşe"), ("ayşe", "sonra", "bora:ayşe")], b.Privates);
        Assert.Equal(3, a.Privates.Count);
        Assert.Equal(2048, Assert.IsType<byte[]>(a.Privates[1].Message).Length);
    }

    [Fact]
    public void History_in_Redis_keeps_the_same_bound()
    {
        using var redis = new RedisProcess();
        var settings = ClusterNodes.Settings(redis);
        settings.ChannelHistory = 3;
        settings.RequestBurst = 100;
        using var server = new TestServer(settings);
        using var a = new ChatRecorder(server, "a").Connect();
        a.Client.Subscribe("k");
        Pump.Assert(() => a.Client.PublicChannels.ContainsKey("k"), "sub", a);
        for (int i = 0; i < 6; i++) a.Client.PublishMessage("k", $"m{i}");
        Pump.Assert(() => a.Saw("msg k a: m5"), "all sent", a);
        using var late = new ChatRecorder(server, "late").Connect();
        late.Client.Subscribe("k", 0, -1);
        Pump.Assert(() => late.Rendered("k") == "a: m3\na: m4\na: m5\n", "last three kept", late);
        // Ids are the channel's across nodes: the kept three are 4 to 6 here and for the publisher.
        Assert.True(late.Client.TryGetChannel("k", out var kept));
        Assert.True(a.Client.TryGetChannel("k", out var mine));
        Assert.Equal((6, 6), (kept.LastMessageId, mine.LastMessageId));
    }
}
