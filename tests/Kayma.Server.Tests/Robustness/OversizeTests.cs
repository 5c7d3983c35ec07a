/*
 * Sends content larger than one network packet through the server and checks that it arrives
 * complete and in order, with nothing logged at warning level or above. One test relays padded
 * object states between two players in a room, the other replays a long chat history to a late
 * subscriber. Both read the server's log last, once the traffic has gone through.
 */
using System.Numerics;
using Kayma.Protocol;
using Kayma.Server.Tests.Objects;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Robustness;

/// <summary>Messages past what one packet carries: nothing throws, nothing is lost unseen.</summary>
public class OversizeTests
{
    [Fact]
    public void A_state_padded_past_the_mtu_on_the_reliable_channel_is_relayed_at_its_own_size()
    {
        using var server = new TestServer();
        using var ps = NetworkedObjectTests.RoomOf(server, 2);
        var view = ps[0].Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => ps[1].ViewOf(view.ViewId) != null, "copy made");
        var state = new ObjectState { ViewId = view.ViewId, Time = 1, Rotation = Quaternion.Identity };
        // Reliable packets are fragmented on the way in, so the padding arrives whole; a relay of it would not fit a datagram.
        for (int i = 1; i <= 3; i++)
        {
            state.Time = i;
            // Appends 3000 bytes after a valid encoded state. The times 1, 2 and 3 make the states
            // distinct, and the receiver must end up with three snapshots.
            ps[0].Client.SendRawBytes([.. MessageCodec.Encode(state), .. new byte[3000]]);
        }
        ps.Assert(() => ps[1].ViewOf(view.ViewId)!.Snapshots.Count == 3, "states relayed");
        Assert.True(ps[0].Client.IsConnected);
        Assert.DoesNotContain(server.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_history_longer_than_a_packet_arrives_whole()
    {
        // The limits are raised because a hundred lines are published in one loop, and rate
        // limiting would otherwise interfere with the history being built.
        using var server = new TestServer(new ServerSettings { RequestsPerSecond = 1000, RequestBurst = 1000, ChannelLineBurst = 1000 });
        using var a = new ChatRecorder(server, "yazar").Connect();
        a.Client.Subscribe("k");
        Pump.Assert(() => a.Client.PublicChannels.ContainsKey("k"), "sub", a);
        // Each line is a three-digit index plus 497 letters that take two bytes each in UTF-8: 500
        // characters but 997 bytes, so the history is close to 100,000 bytes. The index makes a
        // lost or swapped line visible.
        var lines = Enumerable.Range(0, 100).Select(i => $"{i:D3}" + new string('ş', 497)).ToArray();
        foreach (var line in lines) a.Client.PublishMessage("k", line);
        Pump.Assert(() => a.Saw($"msg k yazar: {lines[^1]}"), "all published", a);

        using var late = new ChatRecorder(server, "late").Connect();
        late.Client.Subscribe("k", 0, -1);
        var expected = string.Concat(lines.Select(l => $"yazar: {l}\n"));
        Pump.Assert(() => late.Rendered("k") == expected, "whole history, in order", late);
        Assert.True(late.Client.TryGetChannel("k", out var ch));
        // The channel's last id equals the number of lines published, so the replay also brought
        // the subscriber's position up to date.
        Assert.Equal(100, ch.LastMessageId);
        Assert.DoesNotContain(server.Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
