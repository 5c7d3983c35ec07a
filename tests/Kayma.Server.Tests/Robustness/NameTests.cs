/*
 * Checks the rules for player names and chat text, from the connection handshake down to the table
 * that tracks who is online. Three tests run a real server with clients or chat recorders against
 * it, while one drives SessionTable directly to cover orders of calls that are hard to stage over
 * a network. Names compare without regard to case and after trimming, and a refused client learns
 * why through LastDisconnectReason.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Services;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Robustness;

public class NameTests
{
    [Fact]
    public void A_nickname_is_trimmed_and_one_already_online_is_refused_with_a_reason()
    {
        using var server = new TestServer();
        using var ps = new Players();
        // Connects with padding around the name; the assertion on the other player's list shows
        // that the trimmed form is what the room sees.
        var admin = ps.Add(new TestPlayer(server, "  admin  ").Connect());
        admin.Client.CreateRoom("oda");
        ps.Assert(() => admin.Client.InRoom, "in room");
        var other = ps.Add(new TestPlayer(server, "other").Connect());
        other.Client.JoinRoom("oda");
        ps.Assert(() => other.Client.InRoom, "other in room");
        Assert.Equal("admin", other.Client.PlayerList[0].NickName);

        // Each copy differs from "admin" only in case or outer spaces. " Admin" must be refused
        // with the name quoted as "Admin", so the reason keeps the caller's case but not its
        // spaces.
        foreach (var copy in new[] { "admin", " Admin", "ADMIN " })
        {
            var p = ps.Add(new TestPlayer(server, copy));
            Assert.True(p.Client.ConnectUsingSettings());
            ps.Assert(() => p.Disconnected != null, $"{copy} refused");
            Assert.Equal(DisconnectCause.ConnectionRefused, p.Disconnected);
            Assert.Equal($"The name \"{copy.Trim()}\" is already online; choose another.", p.Client.LastDisconnectReason);
        }

        // Once the name is free it may be taken; chat under the same name is the same player.
        using var chat = new ChatRecorder(server, "admin").Connect();
        admin.Client.Disconnect();
        ps.Assert(() => admin.Disconnected != null, "admin gone");
        // The client sees its own disconnect before the server need have dropped the session. Two
        // connections remain once it has, "other" and the chat recorder; connecting again sooner
        // could still meet the old holder of the name.
        ps.Assert(() => server.Server.Metrics.Connections == 2, "server forgot admin");
        ps.Add(new TestPlayer(server, "Admin")).Connect();
    }

    [Fact]
    public void A_name_is_online_while_a_live_player_session_holds_it_and_not_while_it_waits_for_its_client()
    {
        var table = new SessionTable();
        // Builds sessions with no network behind them. The service defaults to multiplayer, since
        // a chat session under the same name must not count as the player being online.
        Session New(string name, string token, byte service = ProtocolInfo.ServiceMultiplayer) =>
            new(new RecordingLink(), service, name, new ServerSettings()) { TokenKey = token };
        var first = New("Admin", "t1");
        var second = New("admin", "t2");
        table.Add(New("ADMIN", "", ProtocolInfo.ServiceChat));
        Assert.False(table.NameOnline("admin"));

        table.Add(first);
        table.Add(second);
        Assert.True(table.NameOnline("ADMIN"));
        // A prefix of a held name is a different name.
        Assert.False(table.NameOnline("admi"));
        // Each step with whether a live player still holds the name.
        (Action Step, bool Online)[] steps =
        [
            (() => table.Remove(second), true),
            (() => table.Detach(first), false),
            (() => table.Detach(first), false),
            (() => table.Reattach(first), true),
            (() => table.Reattach(first), true),
            (() => table.Remove(first), false),
            (() => table.Remove(first), false),
        ];
        foreach (var (step, online) in steps)
        {
            // After "second" is removed, "first" alone keeps the name online. Detach, Reattach and
            // Remove are each repeated to show that a second call changes nothing; a plain counter
            // would drift here and leave the name stuck online or free too early.
            step();
            Assert.Equal(online, table.NameOnline("admin"));
        }
        Assert.Equal(0, table.PlayersOnline);
    }

    [Theory]
    [InlineData("ad\u202Emin")]
    [InlineData("ad\u200Bmin")]
    [InlineData("\uFEFFadmin")]
    [InlineData("ad\u2066min")]
    public void Names_that_reorder_or_hide_characters_are_refused(string name)
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, name);
        Assert.True(p.Client.ConnectUsingSettings());
        Pump.Assert(() => p.Disconnected != null, "refused", p);
        Assert.StartsWith("A name must be", p.Client.LastDisconnectReason);
    }

    [Fact]
    public void Chat_lines_lose_their_bidirectional_overrides_and_zero_width_characters()
    {
        using var server = new TestServer();
        using var a = new ChatRecorder(server, "a").Connect();
        using var b = new ChatRecorder(server, "b").Connect();
        // Both recorders are serviced during each wait, as the sender and the receiver each need
        // pumping for a line to get across.
        IServiced[] both = [a, b];
        a.Client.Subscribe("k");
        b.Client.Subscribe("k");
        Pump.Assert(() => a.Client.PublicChannels.ContainsKey("k") && b.Client.PublicChannels.ContainsKey("k"), "subscribed", both);
        // The ordinary space between the invisible characters has to survive, so the result is
        // "selam dünya" and not "selamdünya".
        a.Client.PublishMessage("k", "sel\u202Eam\u200B \u200D\u2067dünya\u2069\u200E\uFEFF");
        Pump.Assert(() => b.Saw("msg k a: selam dünya"), "stripped line", both);
        a.Client.SendPrivateMessage("b", "gizli\u200Csöz");
        Pump.Assert(() => b.Privates.Any(x => (string)x.Message == "gizlisöz"), "stripped private line", both);
        Assert.Equal("a: selam dünya\n", b.Rendered("k"));
    }
}
