/*
 * Runs chat against a test server to check two limits: the bytes of history kept across all
 * channels together, and the rate at which one channel passes lines on. Raw connections or
 * recorded clients flood the server, while a ChatRecorder shows what a reader gets to see. Each
 * step hands the clients that must make progress to Pump.Assert along with a condition to wait
 * for, so a client left out of that list may stall the step.
 */
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Chat;

public class ChatBudgetTests
{
    [Fact]
    public void Six_hundred_connections_filling_their_channels_stay_within_one_history_budget_and_leave_nothing_behind()
    {
        const long budget = 256 * 1024;
        // All connections come from this one machine, so the limit per address has to lie above
        // the 600 of the swarm plus the two recorders.
        using var server = new TestServer(new ServerSettings { MaxConnectionsPerAddress = 1000, ChatHistoryBudgetBytes = budget });
        using var swarm = new RawSwarm();
        for (int i = 0; i < 600; i++) swarm.Connect(server, ProtocolInfo.ServiceChat, $"u{i}");
        Pump.Assert(() => swarm.Connected == 600, "600 connected", swarm);
        using var watcher = new ChatRecorder(server, "watcher").Connect();
        IServiced[] all = [swarm, watcher];

        // A line known to be the oldest: in before the swarm's.
        watcher.Client.Subscribe(["eski"], 0);
        Pump.Assert(() => watcher.Client.PublicChannels.ContainsKey("eski"), "watcher subscribed", all);
        watcher.Client.PublishMessage("eski", "first of all " + new string('x', 480));
        Pump.Assert(() => server.Server.Metrics.ChatHistoryBytes > 0, "oldest line kept", all);

        // Each fills four channels of its own with the longest lines: about 2.6 MB of history without a budget.
        long before = server.Server.Metrics.MessagesIn;
        for (int i = 0; i < 600; i++)
        {
            var mine = Enumerable.Range(0, 4).Select(k => $"c{i}-{k}").ToArray();
            swarm.Send(i, new ChatSubscribe { Channels = mine, HistoryLength = 0 });
            foreach (var c in mine) swarm.Send(i, new ChatPublish { Channel = c, Text = $"{c} " + new string('x', 480) });
        }
        // Each connection sends one subscribe and four lines, so 600 * 5 = 3000 messages show that
        // the whole flood has arrived. The second condition asks for more than 131072 bytes, so
        // the budget check below is made on a history that is well filled.
        Pump.Assert(() => server.Server.Metrics.MessagesIn >= before + 600 * 5 && server.Server.Metrics.ChatHistoryBytes > budget / 2, "history filled", all);
        Assert.InRange(server.Server.Metrics.ChatHistoryBytes, 1, budget);

        // Oldest first: the line from before the swarm lost its place; one sent after everything keeps its.
        watcher.Client.Subscribe(["yeni"], 0);
        Pump.Assert(() => watcher.Client.PublicChannels.ContainsKey("yeni"), "watcher subscribed again", all);
        watcher.Client.PublishMessage("yeni", "last of all");
        Pump.Assert(() => watcher.Rendered("yeni").StartsWith("watcher: last of all"), "newest sent", all);
        // What the history holds, as one who comes later reads it.
        using var reader = new ChatRecorder(server, "reader").Connect();
        all = [swarm, watcher, reader];
        // A length of -1 asks for the kept lines, where the earlier subscriptions passed 0 and
        // took none.
        reader.Client.Subscribe(["eski", "yeni"], -1);
        Pump.Assert(() => reader.Rendered("yeni").StartsWith("watcher: last of all"), "newest kept", all);
        Assert.Equal("", reader.Rendered("eski"));
        Assert.InRange(server.Server.Metrics.ChatHistoryBytes, 1, budget);

        // History goes once a channel has no subscribers left. The swarm's channels lose theirs by
        // disconnecting, while watcher and reader stay connected, which makes the two connections
        // expected below, and must both leave the two channels they share.
        swarm.DisconnectAll();
        watcher.Client.Unsubscribe(["eski", "yeni"]);
        reader.Client.Unsubscribe(["eski", "yeni"]);
        Pump.Assert(() => server.Server.Metrics.Connections == 2 && server.Server.Metrics.ChatHistoryBytes == 0, "all history released", all);
    }

    [Fact]
    public void A_channel_passes_on_only_so_many_lines_whoever_sends_them()
    {
        // One line comes back every two seconds after a burst of five. The request limits are set
        // far higher, so that the channel's own limit is the one that refuses lines.
        using var server = new TestServer(new ServerSettings { ChannelLinesPerSecond = 0.5, ChannelLineBurst = 5, RequestsPerSecond = 1000, RequestBurst = 1000 });
        using var a = new ChatRecorder(server, "a").Connect();
        using var b = new ChatRecorder(server, "b").Connect();
        using var reader = new ChatRecorder(server, "reader").Connect();
        IServiced[] all = [a, b, reader];
        foreach (var c in new[] { a, b, reader }) c.Client.Subscribe("k");
        Pump.Assert(() => new[] { a, b, reader }.All(c => c.Client.PublicChannels.ContainsKey("k")), "subscribed", all);

        // Twenty lines from two senders draw on the one allowance of the channel, so a second
        // sender gains nothing.
        for (int i = 0; i < 10; i++) { a.Client.PublishMessage("k", $"a{i}"); b.Client.PublishMessage("k", $"b{i}"); }
        // Lines reach a reader in order: once a later line is through, every earlier one that passed is too.
        Pump.Assert(() => { if (!reader.Saw("msg k a: son")) a.Client.PublishMessage("k", "son"); return reader.Saw("msg k a: son"); }, "a later line", all);
        // The marker line is left out of the count, as it was sent again and again until the
        // channel had room for it.
        int flood = reader.Events.Count(e => e.StartsWith("msg k ") && !e.EndsWith(": son"));
        // The burst lets five through, and a sixth fits if two seconds pass during the flood.
        Assert.InRange(flood, 5, 6);
        // With at most six of the twenty passed on, at least 14 were refused; refused tries of the
        // marker only add to that.
        Assert.True(server.Server.Metrics.ChatLinesRefused >= 14);
        // Lines refused by the channel's limit do not cost the senders their right to chat.
        Assert.True(a.Client.CanChat && b.Client.CanChat);
    }
}
