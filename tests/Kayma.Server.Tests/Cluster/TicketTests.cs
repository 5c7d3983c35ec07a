/*
 * Presents redirect tickets to a node over a bare connection and checks which ones seat the player
 * and with what reason the rest are refused. ConnectWith does the connecting for every test and
 * reports whether the room was joined, or the cause and text of the refusal. The tests with Redis
 * first let a host player make the room the ticket names, so that a good ticket has somewhere to
 * lead. Tickets are signed in the test itself, which lets it alter one before or after signing.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Cluster;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

public class TicketTests
{
    /// <summary>Connects straight to a node with this ticket, as a redirected client would.</summary>
    static (bool Joined, DisconnectCause? Cause, string Reason) ConnectWith(TestServer node, string player, byte[] ticket)
    {
        var hello = new ConnectRequest { Service = ProtocolInfo.ServiceMultiplayer, GameVersion = ProtocolInfo.GameVersion, Name = player, Ticket = ticket };
        var c = new ServiceConnection(node.ClientSettings(), hello);
        bool joined = false;
        DisconnectCause? cause = null;
        string reason = "";
        // Only joining the ticket's own room counts, and |= keeps a later message from clearing
        // the result.
        c.Received = (m, _) => joined |= m is RoomJoined j && j.Name == "oda";
        c.Disconnected = (x, why) => (cause, reason) = (x, why);
        // The handlers are in place before the start, so not even an early answer is missed.
        Assert.True(c.Start());
        var poll = new Polled(c);
        Pump.Until(() => joined || cause != null, [poll]);
        // Closing the connection also takes a seated player out of the room, which the single-use
        // test waits for on the host's side.
        c.Shutdown();
        return (joined, cause, reason);
    }

    /// <summary>
    /// Lets the pump drive a raw connection, whose events are collected by polling, the way it
    /// drives a whole player.
    /// </summary>
    sealed class Polled(ServiceConnection c) : IServiced { public void Service() => c.Poll(); }

    /// <summary>
    /// The second value is a fragment of the expected reason; an empty one marks the ticket that
    /// must be accepted.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "valid", "" },
        { "signed with another key", "not valid" },
        { "expired", "expired" },
        { "for another player", "another node or player" },
        { "for another node", "another node or player" },
        { "tampered room", "not valid" },
        { "truncated", "not valid" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_genuine_live_ticket_for_this_node_and_player_gets_in(string what, string refusal)
    {
        using var redis = new RedisProcess();
        using var node = new TestServer(ClusterNodes.Settings(redis));
        using var host = new TestPlayer(node, "host").Connect();
        host.Client.CreateRoom("oda");
        Pump.Assert(() => host.Client.InRoom, "room made", host);

        string address = $"127.0.0.1:{node.Port}", key = "test-cluster-key";
        var good = RedirectTicket.Issue("oda", "gezgin", address, 10);
        // Fields changed before signing leave the signature matching, so those cases reach the
        // checks on expiry, player and node. Tampering and truncating come after signing, so there
        // the signed bytes themselves no longer fit.
        byte[] ticket = what switch
        {
            "valid" => good.Sign(key),
            "signed with another key" => good.Sign("guessed"),
            "expired" => (good with { ExpiresUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 1 }).Sign(key),
            "for another player" => (good with { Player = "başkası" }).Sign(key),
            "for another node" => (good with { Node = "127.0.0.1:1" }).Sign(key),
            "tampered room" => Tamper(good.Sign(key)),
            "truncated" => good.Sign(key)[..20],
            _ => throw new ArgumentException(what),
        };
        var (joined, cause, reason) = ConnectWith(node, "gezgin", ticket);
        if (refusal.Length == 0)
        {
            Assert.True(joined, "a good ticket joins its room on connecting");
            return;
        }
        // A refused ticket must not lead to the room at all, and the connection itself is turned
        // away with the reason.
        Assert.False(joined);
        Assert.Equal(DisconnectCause.ConnectionRefused, cause);
        Assert.Contains(refusal, reason);
        // Counted once per copy of the connect request: a loaded machine may send it again before the refusal is back.
        Assert.True(node.Server.Metrics.BadTickets >= 1);
    }

    [Fact]
    public void A_genuine_ticket_seats_one_client_only()
    {
        using var redis = new RedisProcess();
        using var node = new TestServer(ClusterNodes.Settings(redis));
        using var host = new TestPlayer(node, "host").Connect();
        host.Client.CreateRoom("oda");
        Pump.Assert(() => host.Client.InRoom, "room made", host);
        var ticket = RedirectTicket.Issue("oda", "gezgin", $"127.0.0.1:{node.Port}", 10).Sign("test-cluster-key");

        Assert.True(ConnectWith(node, "gezgin", ticket).Joined);
        // Waits until the first client has left, so the second attempt cannot be refused merely
        // because that player is still in the room.
        Pump.Assert(() => host.Saw("entered gezgin") && host.Saw("left gezgin"), "the first came and went", host);
        var (joined, cause, reason) = ConnectWith(node, "gezgin", ticket);
        Assert.False(joined);
        Assert.Equal(DisconnectCause.ConnectionRefused, cause);
        Assert.Equal("The redirect ticket was already used.", reason);
        Assert.True(node.Server.Metrics.BadTickets >= 1);
    }

    /// <summary>Flips a byte of the room name inside the signed body.</summary>
    static byte[] Tamper(byte[] t) { t[1] ^= 0x20; return t; }

    [Fact]
    public void A_lone_server_takes_no_tickets()
    {
        // Built without cluster settings or a Redis, unlike the nodes above.
        using var node = new TestServer();
        // Signed with the default key and naming this very node, so the refusal below is about
        // taking tickets at all and not about this one's contents.
        var ticket = RedirectTicket.Issue("oda", "gezgin", $"127.0.0.1:{node.Port}", 10).Sign(ServerSettings.DefaultClusterKey);
        var (joined, cause, reason) = ConnectWith(node, "gezgin", ticket);
        Assert.False(joined);
        Assert.Equal(DisconnectCause.ConnectionRefused, cause);
        Assert.Contains("no redirect tickets", reason);
    }
}
