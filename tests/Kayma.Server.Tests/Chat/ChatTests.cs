/*
 * Drives real chat clients against a test server started inside each test, and checks which events
 * and messages every client ends up with. A test connects its recorders, has one client act, then
 * waits in Pump.Assert on what a recorder has seen, handing it the clients to keep serviced
 * meanwhile. Each such wait also fixes the order: the next action starts only once the server's
 * answer to the last one has arrived. Nothing is shared between tests, so user and channel names
 * can repeat.
 */
using Kayma.Platform.Chat;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Chat;

public class ChatTests
{
    const string Global = "GLOBAL CHAT";

    [Fact]
    public void Channel_messages_reach_subscribers_and_late_subscribers_get_the_history()
    {
        using var server = new TestServer();
        using var a = new ChatRecorder(server, "ayşe").Connect();
        using var b = new ChatRecorder(server, "bora").Connect();
        IServiced[] both = [a, b];
        // No pumping happens between Connect and this check, so Connect itself must have waited
        // for the connection. The comparison is exact: an extra event or another order fails it.
        Assert.Equal(["state Connecting", "state Connected", "connected"], a.Events);

        a.Client.Subscribe(Global, 0, -1);
        // a has to be in the channel before b asks, because the later wait for "user+" relies on a
        // being there when b joins.
        Pump.Assert(() => a.Saw($"subscribed {Global}"), "a subscribed", both);
        b.Client.Subscribe(Global, 0, -1);
        Pump.Assert(() => a.Saw($"subscribed {Global}") && b.Saw($"subscribed {Global}"), "subscribed", both);
        Pump.Assert(() => a.Saw($"user+ {Global} bora"), "a told of b", both);

        a.Client.PublishMessage(Global, "merhaba");
        // bora answers only after hearing the first line. That settles the order of the two
        // messages, which the exact rendered text below depends on.
        Pump.Assert(() => b.Saw($"msg {Global} ayşe: merhaba"), "first message", both);
        b.Client.PublishMessage(Global, "selam");
        Pump.Assert(() => a.Saw($"msg {Global} bora: selam") && b.Saw($"msg {Global} ayşe: merhaba"), "messages crossed", both);
        Pump.Assert(() => b.Rendered(Global) == "ayşe: merhaba\nbora: selam\n", "rendered in order", both);

        using var c = new ChatRecorder(server, "cem").Connect();
        c.Client.Subscribe(Global, 0, -1);
        Pump.Assert(() => c.Rendered(Global) == "ayşe: merhaba\nbora: selam\n", "history delivered", c);
        // The first event of either kind must be the subscription, so history lines are reported
        // after it and not before.
        Assert.Equal($"subscribed {Global}", c.Events.First(e => e.StartsWith("subscribed") || e.StartsWith("msg")));

        c.Client.Subscribe("oda", 0, 0);
        Pump.Assert(() => c.Client.PublicChannels.ContainsKey("oda"), "second channel", c);
        // The new channel renders empty although c already holds two lines of the global one:
        // history stays with its own channel.
        Assert.Equal("", c.Rendered("oda"));
    }

    [Fact]
    public void History_is_bounded_per_channel_and_zero_asks_for_none()
    {
        // The burst setting is well above the six messages published below without a pause.
        using var server = new TestServer(new ServerSettings { ChannelHistory = 3, RequestBurst = 100 });
        using var a = new ChatRecorder(server, "a").Connect();
        a.Client.Subscribe("k");
        Pump.Assert(() => a.Client.PublicChannels.ContainsKey("k"), "sub", a);
        for (int i = 0; i < 6; i++) a.Client.PublishMessage("k", $"m{i}");
        // Seeing its own last message tells a that the server has handled all six. Subscribing
        // late any sooner could mix live messages into the history being measured.
        Pump.Assert(() => a.Saw("msg k a: m5"), "all sent", a);

        using var late = new ChatRecorder(server, "late").Connect();
        using var none = new ChatRecorder(server, "none").Connect();
        // With a bound of 3, m0 to m2 have been dropped and m3 to m5 remain. Asking for -1 brings
        // everything kept, asking for 0 brings nothing.
        late.Client.Subscribe("k", 0, -1);
        none.Client.Subscribe("k", 0, 0);
        Pump.Assert(() => late.Rendered("k") == "a: m3\na: m4\na: m5\n", "last three kept", late);
        Pump.Assert(() => none.Client.PublicChannels.ContainsKey("k"), "none subscribed", none);
        Assert.Equal("", none.Rendered("k"));
    }

    [Fact]
    public void Private_messages_go_to_the_target_and_once_to_oneself()
    {
        using var server = new TestServer();
        using var a = new ChatRecorder(server, "ayşe").Connect();
        using var b = new ChatRecorder(server, "bora").Connect();
        IServiced[] both = [a, b];

        a.Client.SendPrivateMessage("bora", "gizli");
        Pump.Assert(() => b.Privates.Count == 1 && a.Privates.Count == 1, "delivered and echoed", both);
        // A private channel is named from its holder's side, own name first: bora files the
        // message under "bora:ayşe", ayşe files her copy under "ayşe:bora".
        Assert.Equal(("ayşe", (object)"gizli", "bora:ayşe"), b.Privates[0]);
        Assert.Equal("ayşe:bora", a.Privates[0].Channel);
        Assert.True(b.Client.PrivateChannels.ContainsKey("bora:ayşe"));
        Assert.Equal("ayşe: gizli\n", b.Rendered("bora:ayşe"));

        a.Client.SendPrivateMessage("ayşe", new byte[2048], forwardAsWebhook: true);
        // One copy to oneself: a second one would come before the next message on the same channel.
        a.Client.SendPrivateMessage("ayşe", "sonra");
        Pump.Assert(() => a.Privates.Exists(m => m.Message is "sonra"), "the message after the loop-back", both);
        // The three are the echo of "gizli", the byte array and "sonra". A doubled loop-back would
        // make it four.
        Assert.Equal(3, a.Privates.Count);
        var (_, message, channel) = a.Privates[1];
        Assert.Equal(2048, Assert.IsType<byte[]>(message).Length);
        Assert.Equal("ayşe:ayşe", channel);

        a.Client.SendPrivateMessage("nobody", "boşluğa");
        // No client is called "nobody", yet the sender's count still goes from 3 to 4.
        Pump.Assert(() => a.Privates.Count == 4, "sender still gets its copy", both);
    }

    [Fact]
    public void Status_unsubscribe_and_leaving_are_told_to_channel_peers()
    {
        using var server = new TestServer();
        using var a = new ChatRecorder(server, "a").Connect();
        using var b = new ChatRecorder(server, "b").Connect();
        IServiced[] both = [a, b];
        a.Client.Subscribe("k");
        Pump.Assert(() => a.Saw("subscribed k"), "a subscribed", both);
        b.Client.Subscribe("k");
        Pump.Assert(() => a.Saw("user+ k b"), "b joined k", both);
        // The status is set only once a has seen b join, since sharing k is what makes a one of
        // b's peers.
        b.Client.SetOnlineStatus(2);
        Pump.Assert(() => a.Saw("status b 2"), "status", both);
        b.Client.Unsubscribe(["k"]);
        Pump.Assert(() => b.Saw("unsubscribed k") && a.Saw("user- k b"), "unsubscribed", both);
        Assert.False(b.Client.PublicChannels.ContainsKey("k"));
        b.Client.Subscribe("k");
        // Counted rather than looked up with Saw, which the first join would already satisfy.
        Pump.Assert(() => a.Events.Count(e => e == "user+ k b") == 2, "back", both);
        b.Client.Disconnect();
        // b leaves without unsubscribing this time, so the second "user-" can come only from the
        // disconnect.
        Pump.Assert(() => a.Events.Count(e => e == "user- k b") == 2 && b.Saw("disconnected"), "disconnect tells peers", both);
        Assert.Equal(ChatState.Disconnected, b.Client.State);
    }

    [Fact]
    public void Publishing_to_an_unsubscribed_channel_does_nothing()
    {
        using var server = new TestServer();
        using var a = new ChatRecorder(server, "a").Connect();
        using var b = new ChatRecorder(server, "b").Connect();
        b.Client.Subscribe("k");
        Pump.Assert(() => b.Client.PublicChannels.ContainsKey("k"), "sub", a, b);
        a.Client.PublishMessage("k", "sneaky");
        // Then a subscribes: b hears of it after anything the server did with the line before.
        a.Client.Subscribe("k");
        Pump.Assert(() => b.Saw("user+ k a"), "a's subscription told to b", a, b);
        Assert.DoesNotContain(b.Events, e => e.Contains("sneaky"));
        // The dropped line has not cost a its ability to chat.
        Assert.True(a.Client.CanChat);
    }
}
