/*
 * Runs connections through their whole life against a real server: refusal, the limit per address,
 * probes, disconnects from either side, silence, and hosts that can't be reached. Most tests start
 * something and then pump the clients until a condition holds, because outcomes are reported only
 * while clients are serviced. TestPlayer and ChatRecorder keep what they were told, and the tests
 * read the cause and the reason from there. The last theories need no server and check how the
 * address option is parsed.
 */
using Kayma.Platform.Chat;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Robustness;

public class ConnectionTests
{
    /// <summary>
    /// Each row breaks one thing, the version or the name; the long nickname has 36 characters
    /// against a limit of 32. The reason is matched as a prefix, so a row may give only its
    /// beginning.
    /// </summary>
    [Theory]
    [InlineData("0.0.2", "oyuncu", $"Game version \"0.0.2\" does not match the server's \"{ProtocolInfo.GameVersion}\".")]
    [InlineData("", "oyuncu", "Game version \"\" does not match")]
    [InlineData(ProtocolInfo.GameVersion, "", "A name must be 1 to 32 printable characters.")]
    [InlineData(ProtocolInfo.GameVersion, "an overly long nickname that goes on", "A name must be")]
    [InlineData(ProtocolInfo.GameVersion, "bell\u0007", "A name must be")]
    public void Bad_versions_and_names_are_refused_with_a_reason(string version, string name, string reason)
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, name, version: version);
        // True means only that the attempt has started; the refusal comes later, while pumping.
        Assert.True(p.Client.ConnectUsingSettings());
        Pump.Assert(() => p.Disconnected != null, "refusal", p);
        Assert.Equal(DisconnectCause.ConnectionRefused, p.Disconnected);
        Assert.StartsWith(reason, p.Client.LastDisconnectReason);
        Assert.False(p.Saw("connected"));
        // The transport repeats a connection request until the refusal reaches it; each repeat is refused too.
        Assert.True(server.Server.Metrics.RefusedConnections >= 1);
    }

    [Fact]
    public void One_address_holds_only_so_many_connections_of_both_services()
    {
        // Two players and one chat client use up the 3 places, so the limit has to count both
        // services together for the fourth connection to be refused.
        using var server = new TestServer(new ServerSettings { MaxConnectionsPerAddress = 3 });
        using var ps = Players.Connect(server, 2);
        using var chat = new ChatRecorder(server, "c").Connect();
        var extra = ps.Add(new TestPlayer(server, "fourth"));
        Assert.True(extra.Client.ConnectUsingSettings());
        ps.Assert(() => extra.Disconnected != null, "fourth refused");
        Assert.Equal(DisconnectCause.ConnectionRefused, extra.Disconnected);
        Assert.Equal("Too many connections from this address.", extra.Client.LastDisconnectReason);

        // A connection that goes frees its place.
        ps[0].Client.Disconnect();
        // Waits for the server's count (3 - 1 = 2) as well as the client's report, since a new
        // connection made before the server lets go of the old one could be refused.
        ps.Assert(() => ps[0].Disconnected != null && server.Server.Metrics.Connections == 2, "one gone");
        ps.Add(new TestPlayer(server, "again")).Connect();
    }

    [Fact]
    public void Chat_of_another_version_is_refused_and_says_so()
    {
        using var server = new TestServer();
        using var c = new ChatRecorder(server, "a", version: "9.9.9");
        Assert.True(c.Client.Connect(c.Settings));
        Pump.Assert(() => c.Saw("disconnected"), "refused", c);
        // The reason must reach the chat client as a diagnostic event that names the version it
        // sent.
        Assert.Contains(c.Events, e => e.StartsWith("diag 1 ") && e.Contains("9.9.9"));
    }

    [Fact]
    public void Asked_disconnect_is_reported_from_a_later_service()
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, "a").Connect();
        p.Client.Disconnect();
        // Disconnect must not report from inside the call, so nothing is recorded yet although
        // requests are already refused.
        Assert.Null(p.Disconnected);
        Assert.False(p.Client.CreateRoom("after"), "nothing is sent once disconnecting");
        Pump.Assert(() => p.Disconnected != null, "reported from a later service", p);
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, p.Disconnected);
        Assert.False(p.Client.IsConnected);
        // The same client may connect again.
        p.Connect();
        // A count of 1 shows that the server has let go of the first connection; if it still held
        // it there would be 2.
        Pump.Assert(() => server.Server.Metrics.Connections == 1, "one connection held", p);
    }

    [Fact]
    public void What_was_sent_just_before_disconnecting_still_arrives()
    {
        // The pause menu's way out: show the room again, leave, disconnect, all in one frame.
        using var server = new TestServer();
        using var ps = Players.Connect(server, 2);
        var (a, b) = (ps[0], ps[1]);
        // The room starts hidden, so b can see it as visible only if the flag sent below arrives.
        a.Client.CreateRoom("r", new RoomSettings { IsVisible = false });
        ps.Assert(() => a.Client.InRoom, "a in");
        b.Client.JoinRoom("r");
        ps.Assert(() => b.Client.InRoom, "b in");
        a.Client.CurrentRoom!.IsVisible = true;
        a.Client.LeaveRoom();
        // Nothing is pumped between these three calls, so the disconnect must not discard what is
        // still queued.
        a.Client.Disconnect();
        ps.Assert(() => a.Disconnected != null && b.Saw("left p0"), "a gone");
        ps.Assert(() => b.Client.CurrentRoom!.IsVisible, "the flag sent before leaving arrived");
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, a.Disconnected);
    }

    [Fact]
    public void Shutdown_tells_the_clients()
    {
        // Not a using declaration, because disposing the server is the step under test and the
        // clients must be pumped after it.
        var server = new TestServer();
        using var p = new TestPlayer(server, "a").Connect();
        using var c = new ChatRecorder(server, "a").Connect();
        p.Client.CreateRoom("r");
        Pump.Assert(() => p.Client.InRoom, "in room", p);
        server.Dispose();
        Pump.Assert(() => p.Disconnected != null && c.Saw("disconnected"), "told", p, c);
        Assert.Equal(DisconnectCause.ServerShutdown, p.Disconnected);
        Assert.False(p.Client.InRoom);
        Assert.Contains(c.Events, e => e.Contains("ServerShutdown"));
    }

    [Fact]
    public void A_server_that_goes_silent_is_reconnected_to_and_given_up_on_after_the_window()
    {
        var server = new TestServer();
        // The client takes 1000 ms of silence for a loss and then tries for 2000 ms to reconnect,
        // which keeps the two stages far enough apart to observe.
        var settings = server.ClientSettings(timeoutMs: 1000);
        settings.ReconnectWindowMs = 2000;
        using var p = new TestPlayer(settings, "a").Connect();
        p.Client.CreateRoom("r");
        Pump.Assert(() => p.Client.InRoom, "in room", p);
        // Dispose would not do here: it tells the clients, and they would report ServerShutdown
        // instead of Timeout.
        server.GoSilent();
        Pump.Assert(() => p.Client.IsReconnecting, "reconnecting", p);
        // The room stays while the client tries; the game hears of the loss only when it gives up.
        Assert.True(p.Client.InRoom);
        Assert.Null(p.Disconnected);
        Pump.Assert(() => p.Disconnected != null, "given up", p);
        Assert.Equal(DisconnectCause.Timeout, p.Disconnected);
        // The whole list is compared, so a repeated "reconnecting" or an early "disconnected"
        // fails the test too.
        Assert.Equal(["connected", "created room", "joined room", "reconnecting", "disconnected Timeout"], p.Events);
        Assert.False(p.Client.InRoom || p.Client.IsReconnecting);
        Assert.Contains("No server answered", p.Client.LastDisconnectReason);
        server.Dispose();
    }

    [Fact]
    public void A_probe_is_answered_without_a_session_so_its_name_is_free_at_once_and_a_taken_name_is_told()
    {
        // Four transports, as kayma-server runs: a probe's goodbye and the next connection may land on different ones.
        using var server = new TestServer(new ServerSettings { TransportThreads = 4 });
        using var p = new TestPlayer(server, "deniz");
        using var probe = p.Client.Probe();
        // The probe is polled inside the condition, as the pump is given only the player.
        Pump.Assert(() => { probe.Poll(); return probe.Result != ProbeResult.Pending; }, "probe answered", p);
        Assert.Equal(ProbeResult.Reachable, probe.Result);
        // Uses the same name as the probe, so it would be refused if the probe had left a session
        // behind.
        p.Connect();

        using var other = new TestPlayer(server, "deniz");
        using var second = other.Client.Probe();
        Pump.Assert(() => { second.Poll(); return second.Result != ProbeResult.Pending; }, "second probe answered", other);
        // The server did answer here. Unreachable also covers a refusal, and only the reason tells
        // the two apart.
        Assert.Equal(ProbeResult.Unreachable, second.Result);
        Assert.Contains("already online", second.Reason);
    }

    [Fact]
    public void No_server_at_all_fails_the_connection()
    {
        using var silent = new SilentPort();
        // The attempt can start because the address needs no lookup, so the failure shows only
        // after the timeout. The cause is ConnectionFailed and not Timeout because no connection
        // was ever made.
        using var p = new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = silent.Port, DisconnectTimeoutMs = 1000 }, "a");
        Assert.True(p.Client.ConnectUsingSettings());
        Pump.Assert(() => p.Disconnected != null, "failure reported", p);
        Assert.Equal(DisconnectCause.ConnectionFailed, p.Disconnected);
    }

    [Fact]
    public void The_embedded_server_is_reached_over_IPv6_loopback_too()
    {
        using var server = new TestServer();
        // The host comes from the parser, so the bracketed form must also give a host that can be
        // connected to.
        Assert.True(ServiceSettings.TryParse($"[::1]:{server.Port}", out var settings));
        using var p = new TestPlayer(settings, "a").Connect();
        Assert.True(p.Client.IsConnected);
    }

    [Fact]
    public void An_unknown_host_is_reported_as_a_failed_connection()
    {
        // Names under .invalid are reserved and never resolve, so the call itself returns false.
        // The cause is still recorded, and one service is enough to see it.
        using var p = new TestPlayer(new ServiceSettings { Host = "no-such-host.invalid", Port = 7777 }, "a");
        Assert.False(p.Client.ConnectUsingSettings());
        p.Service();
        Assert.Equal(DisconnectCause.ConnectionFailed, p.Disconnected);
    }

    [Theory]
    [InlineData("127.0.0.1:7777", "127.0.0.1", 7777)]
    [InlineData("game.example:9000", "game.example", 9000)]
    [InlineData("[::1]:5000", "::1", 5000)]
    [InlineData("[2001:db8::7]:65535", "2001:db8::7", 65535)]
    public void Server_option_parses_and_shows_as_given(string text, string host, int port)
    {
        // Brackets are left out of Host and put back by Address: "[::1]:5000" gives "::1" and
        // 5000, then shows as "[::1]:5000" again.
        Assert.True(ServiceSettings.TryParse(text, out var s));
        Assert.Equal((host, port), (s.Host, s.Port));
        Assert.Equal(text, s.Address);
    }

    /// <summary>
    /// Ports must lie in 1 to 65535 and be written in digits only. Default integer parsing in .NET
    /// would accept "+80" and " 80", so a change to the parser must keep refusing them.
    /// </summary>
    [Theory]
    [InlineData("nohost")]
    [InlineData("h:0")]
    [InlineData("h:70000")]
    [InlineData(":80")]
    [InlineData("127.0.0.1:25100:7")] // a host with a colon is no host
    [InlineData("::1:7777")]          // IPv6 without brackets
    [InlineData("[::1]")]
    [InlineData("[::1]:")]
    [InlineData("[127.0.0.1]:80")]    // brackets are for IPv6
    [InlineData("[nohost]:80")]
    [InlineData("h:+80")]
    [InlineData("h: 80")]
    [InlineData("h:0x50")]
    [InlineData("h:080000")]
    public void Bad_server_option_is_rejected(string text) => Assert.False(ServiceSettings.TryParse(text, out _));
}
