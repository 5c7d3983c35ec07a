/*
 * Breaks the network between a client and the server and checks what survives. Most tests put
 * guest b behind a NatRelay, which can change its outside ports or block traffic, while a connects
 * directly and records what the rest of the room sees. The timeouts on the two sides decide who
 * notices an outage first, so each test picks them to reach one particular state. The last test
 * silences the server instead and watches how the client's requests fail.
 */
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Kayma.TestSupport;

namespace Kayma.Server.Tests.Robustness;

/// <summary>A session outlives its connection: a new client address, a short outage, a dead connection under a request.</summary>
public class SessionTests
{
    /// <summary>Host a on the server directly, guest b through the relay, in one room, with a car each.</summary>
    static (TestPlayer A, TestPlayer B, NetworkView CarOfB) RoomThroughRelay(TestServer server, NatRelay relay, Players ps, int guestTimeoutMs = 5000)
    {
        var a = ps.Add(new TestPlayer(server, "ayşe").Connect());
        // Points the guest at the relay's port instead of the server's, so that its traffic can be
        // cut or moved without touching a.
        var via = new ServiceSettings { Host = "127.0.0.1", Port = relay.Port, DisconnectTimeoutMs = guestTimeoutMs };
        var b = ps.Add(new TestPlayer(via, "bora").Connect());
        a.Client.CreateRoom("oda");
        ps.Assert(() => a.Client.InRoom, "a in");
        b.Client.JoinRoom("oda");
        // Waits for a to see the guest as well as for the guest's own join, so later checks on a's
        // events start from a settled room.
        ps.Assert(() => b.Client.InRoom && a.Saw("entered bora"), "b in");
        var car = b.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        float x = 0;
        // The position grows by 0.1 each time it is asked for, so the car keeps moving and its
        // snapshots on a's side can serve as a sign of life.
        TestPlayer.Drive(car, () => new Vector3(x += 0.1f, 0, 0));
        ps.Assert(() => a.ViewOf(car.ViewId) is { Snapshots.Count: > 0 }, "b's car drives on a's screen");
        return (a, b, car);
    }

    [Fact]
    public void A_client_whose_address_changes_keeps_its_session()
    {
        using var server = new TestServer();
        using var relay = new NatRelay(server.Port);
        using var ps = new Players();
        var (a, b, car) = RoomThroughRelay(server, relay, ps);
        int number = b.Client.LocalPlayer.Number;
        var ports = relay.OutsidePorts;

        relay.Rebind();
        // Makes sure that the relay really moved; without this the test could pass on an unchanged
        // address.
        Assert.NotEqual(ports, relay.OutsidePorts);
        b.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["hazır"] = true });
        ps.Assert(() => a.Saw("prop bora hazır=True"), "b heard from its new port");
        var copy = a.ViewOf(car.ViewId)!;
        int before = copy.Snapshots.Count;
        // With 10 snapshots before, at least 16 are needed. Asking for several more keeps a state
        // already in flight from passing as continued driving.
        ps.Assert(() => copy.Snapshots.Count > before + 5, "b's car still drives");

        // Same connection, player, room and car: nobody saw it leave, and the client never even lost its connection.
        Assert.Equal(number, b.Client.LocalPlayer.Number);
        Assert.DoesNotContain("left bora", a.Events);
        Assert.DoesNotContain("reconnecting", b.Events);
        Assert.Null(b.Disconnected);
        Assert.Empty(a.Destroyed);
        Assert.Equal(2, a.Client.PlayerList.Count);
    }

    [Fact]
    public void A_short_outage_is_bridged_with_the_resume_token_and_the_room_caught_up_with()
    {
        // The server notices first and keeps the session; the client comes back after it. (The transport pings once
        // a second, so a server timeout much under two seconds would lose quiet clients too.)
        using var server = new TestServer(new ServerSettings { DisconnectTimeoutMs = 2500, TransportThreads = 1 });
        using var relay = new NatRelay(server.Port);
        using var ps = new Players();
        // The server gives up after 2.5 s and the guest after 5 s, so the session is already
        // detached and waiting when the client starts to reconnect.
        var (a, b, car) = RoomThroughRelay(server, relay, ps, guestTimeoutMs: 5000);

        relay.Blocked = true;
        // Both must hold at once before the test goes on: the server is keeping the session and
        // the client knows that it has lost its connection. The message is a lambda so that it
        // reports the state at the time of failure.
        ps.Assert(() => server.Server.DetachedSessions == 1 && b.Client.IsReconnecting,
            () => $"both sides saw the connection go (server waits for {server.Server.DetachedSessions}, b: {string.Join(", ", b.Events)})");
        // The client still counts itself in the room while reconnecting, so game code need not
        // treat an outage as leaving.
        Assert.True(b.Client.InRoom);
        // Meanwhile the room moves on without b.
        a.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["hazır"] = true });
        var carOfA = a.Client.Instantiate("car", Vector3.One, Quaternion.Identity)!;
        // Waits for a's change to come back before the relay opens, so that it was made while b
        // was cut off and b can only learn of it by catching up.
        ps.Assert(() => a.Saw("prop ayşe hazır=True"), "a's change made");
        relay.Blocked = false;

        ps.Assert(() => b.Saw("reconnected"), "b back");
        Assert.Equal(0, server.Server.DetachedSessions);
        // One resumed session and none left detached show that b took up its old session and did
        // not join as a new player.
        Assert.Equal(1, server.Server.Metrics.SessionsResumed);
        Assert.True(b.Client.IsConnected && b.Client.InRoom);
        // Read without waiting: the missed property must already be in place when "reconnected" is
        // raised, whereas the new car is given time to appear.
        Assert.True(b.Client.PlayerList.Single(p => p.NickName == "ayşe").Properties["hazır"].AsBool);
        ps.Assert(() => b.ViewOf(carOfA.ViewId) != null, "b has a's new car");
        var copy = a.ViewOf(car.ViewId)!;
        int before = copy.Snapshots.Count;
        ps.Assert(() => copy.Snapshots.Count > before + 5, "b drives on");
        Assert.DoesNotContain("left bora", a.Events);
        Assert.Empty(a.Destroyed);
        // Exactly one loss and one return, in that order, and no disconnect reported to the game.
        Assert.Equal(["reconnecting", "reconnected"], b.Events.Where(e => e.StartsWith("reconn") || e.StartsWith("disconn")));
    }

    [Fact]
    public void A_lobby_client_back_from_an_outage_is_in_the_lobby_with_the_rooms_made_meanwhile()
    {
        using var server = new TestServer(new ServerSettings { DisconnectTimeoutMs = 2500, TransportThreads = 1 });
        using var relay = new NatRelay(server.Port);
        using var ps = new Players();
        var a = ps.Add(new TestPlayer(server, "ayşe").Connect());
        var b = ps.Add(new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = relay.Port, DisconnectTimeoutMs = 5000 }, "bora").Connect());
        b.Client.JoinLobby();
        ps.Assert(() => b.Client.InLobby, "b in the lobby");

        relay.Blocked = true;
        ps.Assert(() => server.Server.DetachedSessions == 1 && b.Client.IsReconnecting, "both sides saw the connection go");
        a.Client.CreateRoom("yeni");
        // The room must exist before the relay opens, otherwise b could hear of it as an ordinary
        // lobby update after its return.
        ps.Assert(() => a.Client.InRoom, "a room made while b is away");
        relay.Blocked = false;

        ps.Assert(() => b.Saw("reconnected") && b.Client.InLobby && b.Rooms.ContainsKey("yeni"), "b back in the lobby, listing the new room");
    }

    [Fact]
    public void A_session_whose_client_does_not_come_back_ends_after_its_grace()
    {
        using var server = new TestServer(new ServerSettings { DisconnectTimeoutMs = 2500, ResumeGraceSeconds = 1, TransportThreads = 1 });
        using var relay = new NatRelay(server.Port);
        using var ps = new Players();
        // The guest's 60 s timeout keeps it from noticing the outage and reconnecting during the
        // test. The server detaches it after about 2.5 s and ends the session about 1 s later,
        // when the grace runs out.
        var (a, b, car) = RoomThroughRelay(server, relay, ps, guestTimeoutMs: 60_000);
        relay.Blocked = true;
        ps.Assert(() => a.Saw("left bora") && a.Destroyed.Any(v => v.ViewId == car.ViewId), "b's seat and car go after the grace");
        // An expired session also leaves the count of detached ones, so it is not held on to after
        // its seat is gone.
        Assert.Equal(0, server.Server.DetachedSessions);
    }

    [Fact]
    public void Requests_on_a_dead_connection_fail_without_waiting_for_the_reconnection_to_give_up()
    {
        var server = new TestServer();
        var settings = server.ClientSettings();
        // A short request timeout lets the request fail with NoAnswer while the client still
        // believes in its connection.
        settings.RequestTimeoutMs = 1500;
        using var p = new TestPlayer(settings, "a").Connect();
        p.Client.JoinLobby();
        Pump.Assert(() => p.Client.InLobby, "in lobby", p);
        // Dead, and not yet known to be: the request goes out and nothing answers.
        server.GoSilent();
        // Returns true because the request could be sent; the failure comes later through the
        // callback. Compare JoinRoom below, which returns false once the connection is known to be
        // lost.
        Assert.True(p.Client.CreateRoom("PLAY FAST", new RoomSettings { MaxPlayers = 8 }));
        Pump.Assert(() => p.CreateFailed != null, "create failed", p);
        Assert.Equal(RoomErrorCodes.NoAnswer, p.CreateFailed!.Value.Code);
        Assert.False(p.Client.InRoom);

        // Known dead: a request fails at once, through the same callback, while the client still tries to come back.
        Pump.Assert(() => p.Client.IsReconnecting, "reconnecting", p);
        Assert.False(p.Client.JoinRoom("oda"));
        // One round of servicing is enough to deliver the failure, so the caller gets its callback
        // without waiting for a timeout.
        p.Service();
        Assert.Equal(RoomErrorCodes.NotConnected, p.JoinFailed!.Value.Code);
        // A failed request must neither end the reconnection nor turn into a final disconnect.
        Assert.True(p.Client.IsReconnecting);
        Assert.Null(p.Disconnected);
        server.Dispose();
    }
}
