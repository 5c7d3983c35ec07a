/*
 * Breaks the server's limits one at a time and checks that the offender is dropped with a reason
 * it can read. The theory sends single forbidden messages from a player who shares a room, so it
 * can also check that the other player carries on. The remaining tests cover limits that one
 * message can't show, such as the request rate and the number of objects, and the size of a chat
 * message.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Robustness;

public class LimitTests
{
    /// <summary>
    /// Each row pairs part of the expected reason with one message. The first spawn row asks for an
    /// id in block 5, while the second stays in block 1 and is refused for its NaN position. The
    /// last two rows are a chat request on a game connection and a message that is the server's to
    /// send.
    /// </summary>
    public static TheoryData<string, IMessage> Offences() => new()
    {
        { "too many properties", new SetProperties { Number = 1, Properties = Enumerable.Range(0, 20).ToDictionary(i => $"k{i}", i => PropertyValue.Of(true)) } },
        { "property out of bounds", new SetProperties { Number = 1, Properties = { ["t"] = new string('x', 1000) } } },
        { "property out of bounds", new SetProperties { Number = 1, Properties = { [new string('k', 100)] = true } } },
        // A value must hold only what its kind says, whatever the kind.
        { "property out of bounds", new SetProperties { Number = 1, Properties = { ["i"] = new PropertyValue { Kind = PropertyKind.Int, Text = new string('x', 3000) } } } },
        { "property out of bounds", new SetProperties { Number = 1, Properties = { ["i"] = new PropertyValue { Kind = PropertyKind.Int, Number = long.MaxValue } } } },
        { "property out of bounds", new SetProperties { Number = 1, Properties = { ["b"] = new PropertyValue { Kind = PropertyKind.Bool, Number = 7 } } } },
        { "property out of bounds", new SetProperties { Number = 1, Properties = { ["t"] = new PropertyValue { Kind = PropertyKind.Text, Text = "a", Number = 5 } } } },
        { "property out of bounds", new SetProperties { Number = 1, Properties = { ["k"] = new PropertyValue { Kind = (PropertyKind)9 } } } },
        { "scene name out of bounds", new LoadScene { Name = new string('s', 500) } },
        { "bad spawn request", new SpawnObject { ViewId = 5 * ViewIds.Block + 1, Template = "car" } },
        { "bad spawn request", new SpawnObject { ViewId = ViewIds.Block + 1, Template = "car", Position = new System.Numerics.Vector3(float.NaN, 0, 0) } },
        { "unexpected message", new ChatPublish { Channel = "x", Text = "wrong service" } },
        { "unexpected message", new RoomJoined() },
    };

    [Theory]
    [MemberData(nameof(Offences))]
    public void Broken_limits_drop_the_offender_and_are_logged(string reason, IMessage offence)
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 2);
        var (bad, good) = (ps[0], ps[1]);
        bad.Client.CreateRoom("r");
        ps.Assert(() => bad.Client.InRoom, "in room");
        good.Client.JoinRoom("r");
        ps.Assert(() => good.Client.InRoom, "good in room");

        // Sent raw, so the message reaches the server as it stands and the server has to refuse
        // it.
        bad.Client.SendRaw(offence);
        ps.Assert(() => bad.Disconnected != null, "offender dropped");
        Assert.Equal(DisconnectCause.DisconnectByServer, bad.Disconnected);
        Assert.Contains(reason, bad.Client.LastDisconnectReason);
        Assert.True(server.Log.Has(LogLevel.Warning, "Dropped client p0"));
        // The offender created the room and was its host, so the other player must see it leave
        // and also take over as host.
        ps.Assert(() => good.Saw("left p0") && good.Client.IsHost, "the room carries on");
        Assert.True(good.Client.IsConnected);
    }

    [Fact]
    public void Request_flood_is_cut_off()
    {
        // With a burst of 20 and 10 more each second, 100 requests would need about 8 seconds to
        // pass (20 + 8 * 10). The loop sends them without a pause.
        using var server = new TestServer(new ServerSettings { RequestsPerSecond = 10, RequestBurst = 20 });
        using var ps = Players.Connect(server, 1);
        for (int i = 0; i < 100; i++) ps[0].Client.SendRaw(new JoinLobby());
        ps.Assert(() => ps[0].Disconnected != null, "dropped");
        Assert.Contains("request rate", ps[0].Client.LastDisconnectReason);
    }

    [Fact]
    public void Too_many_objects_is_a_broken_limit()
    {
        using var server = new TestServer(new ServerSettings { MaxObjectsPerPlayer = 2 });
        using var ps = Players.Connect(server, 1);
        ps[0].Client.CreateRoom("r");
        ps.Assert(() => ps[0].Client.InRoom, "in");
        // The first two objects fit the limit of 2 and the third breaks it. The client does not
        // stop the call, so the server has to.
        for (int i = 0; i < 3; i++) ps[0].Client.Instantiate("car", default, System.Numerics.Quaternion.Identity);
        ps.Assert(() => ps[0].Disconnected != null, "dropped");
        Assert.Contains("too many objects", ps[0].Client.LastDisconnectReason);
    }

    [Fact]
    public void Oversized_chat_is_a_broken_limit()
    {
        using var server = new TestServer();
        using var c = new ChatRecorder(server, "c").Connect();
        c.Client.Subscribe("k");
        // The subscription is confirmed first, so the length of the text is the only thing wrong
        // with the message below.
        Pump.Assert(() => c.Client.PublicChannels.ContainsKey("k"), "sub", c);
        c.Client.PublishMessage("k", new string('x', 501));
        Pump.Assert(() => c.Saw("disconnected"), "dropped", c);
        Assert.Contains("out of bounds", c.Client.LastDisconnectReason);
    }
}
