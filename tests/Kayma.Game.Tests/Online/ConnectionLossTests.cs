/*
 * Plays out lost connections with real clients and an embedded server, all stepped by LobbyNet. A
 * line is lost in two ways: StopServer ends the server for everyone, while blocking a game's relay
 * silences that game alone and leaves the server running. A silenced client shows the banner while
 * it tries to reconnect; it then either resumes its session or, once the window runs out, shows
 * the notice that leads back to the menu. Relays have the same index as their games.
 */
using Kayma.Platform.Ui;
using Kayma.Game.Online;
using Kayma.Game.Scenes;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;

namespace Kayma.Game.Tests.Online;

/// <summary>A lost connection in the lobby and in a match: the requests fail as refusals do, the banner, the notice.</summary>
[Collection("online")]
public class ConnectionLossTests
{
    /// <summary>A client that notices a silent line in 1.5 s, and gives up on it after the window given.</summary>
    static Action<ServiceSettings> Quick(int windowMs = 30_000) => s => { s.DisconnectTimeoutMs = 1500; s.ReconnectWindowMs = windowMs; };

    [Fact]
    public void Play_fast_after_the_server_is_gone_fails_with_the_creation_message_and_the_main_menu_stays_reachable()
    {
        // No relay or short timeout is needed here, as a stopping server tells its clients.
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        net.Until(() => a.InLobby, "in the lobby");
        net.StopServer();
        net.Until(() => a.Text(Paths.State).StartsWith("OFFLINE"), "the status line says offline");

        a.Click(Paths.Main + "/hızlıoynabutonu");
        net.Until(() => a.Logged("oda kurma başarısız girdi"), "the creation refused");
        // The failed creation shows the same text as a room name already taken, here with the
        // quick room's name.
        Assert.Equal(GameTexts.RoomNameTaken(ağabağlan.HızlıOdaİsmi), a.Text(Paths.LoadingText));
        net.Until(() => a.Active(Paths.Create) && !a.Active(Paths.Loading), "the creation panel after the message");
        // The text is put back once the message has gone, so the next loading screen doesn't open
        // with the old refusal.
        Assert.Equal(ağabağlan.YükleniyorYazısı, a.Text(Paths.LoadingText));

        // While a message covers the screen, MAIN MENU still takes the press.
        a.Do(() => a.Lobby!.çokoyunculumenüyenedönfonksiyonu());
        a.Click(Paths.Main + "/hızlıoynabutonu");
        net.Until(() => a.Active(Paths.Loading), "the message again");
        // Click hit-tests the point first, so this fails at once if the loading screen would take
        // the press.
        a.Click(Paths.MainMenu);
        net.Until(() => a.Scene == GameSetup.MenuScene, "back in the menu");
    }

    [Fact]
    public void A_lost_line_in_a_room_shows_the_banner_and_the_room_goes_on_once_the_session_is_back()
    {
        // The silence is noticed after 1.5 s and the window is 30 s. The line is restored as soon
        // as the banner shows, well inside that window.
        using var net = new LobbyNet(relayed: true, Quick(), "Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Drifters"); a.Lobby.maksimumoyuncusayısıal("4"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => a.Active(Paths.RoomMenu) && b.RoomRows.Contains("Drifters"), "room listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Drifters"));
        net.Until(() => a.Rows.Count == 2 && b.Rows.Count == 2, "both in the room");

        net.Relays[1].Blocked = true;
        net.Until(() => b.Active(Paths.Banner), "Bora's banner");
        // Do makes Bora's engine current while the expected text is looked up.
        Assert.Equal(b.Do(() => UiTexts.Of(GameTexts.ConnectionLostReconnecting)), b.Text(Paths.Banner + "/yazı"));
        Assert.Equal(GameTexts.Reconnecting, b.Text(Paths.State));
        // The room and both roster rows stay on screen during the outage.
        Assert.True(b.Active(Paths.RoomMenu) && b.Rows.Count == 2);

        net.Relays[1].Blocked = false;
        net.Until(() => !b.Active(Paths.Banner) && b.Text(Paths.State) == "IN ROOM", "Bora back in the room");
        Assert.True(b.Logged("yeniden bağlanıldı"));
        // Ayla's roster still holds both players, and Bora's log has no disconnect line: the
        // session was resumed, not ended and joined again.
        Assert.Equal(2, a.Rows.Count);
        Assert.False(b.Logged("Sunucuyla bağlantı kesildi") || b.Active(Paths.Notice));
        // The chat, cut with the same line, is back on the room's channel.
        net.Until(() => b.Chat!.sohbetistemcisi is { CanChat: true } c && c.PublicChannels.ContainsKey("Drifters"), "Bora's chat back in the room's channel");
        // The room plays on: Bora's ready mark reaches Ayla's roster.
        b.Do(() => b.Client.LocalPlayer.SetProperties(new Dictionary<string, Kayma.Protocol.PropertyValue> { [oyunculistesi.oyuncuhazırmıanahtarı] = true }));
        net.Until(() => a.Client.PlayerList.Any(p => p.NickName == "Bora" && p.Properties.TryGetValue(oyunculistesi.oyuncuhazırmıanahtarı, out var v) && v.AsBool), "ready reached Ayla");
    }

    [Fact]
    public void When_no_server_answers_in_time_the_notice_takes_the_player_back_to_the_menu()
    {
        // With a 3 s window the client gives up about 4.5 s after the line goes silent, far below
        // the wait's cap of at least 30 s.
        using var net = new LobbyNet(relayed: true, Quick(windowMs: 3000), "Ayla");
        var a = net[0];
        net.Until(() => a.InLobby, "in the lobby");
        net.Relays[0].Blocked = true;
        net.Until(() => a.Active(Paths.Banner), "the banner");
        net.Until(() => a.Active(Paths.Notice) && !a.Active(Paths.Banner), "the notice after the window");
        Assert.Equal(a.Do(() => UiTexts.Of(GameTexts.NoServerAnswered)), a.Text(Paths.NoticeText));
        Assert.StartsWith("OFFLINE", a.Text(Paths.State));
        a.Click(Paths.NoticeBack);
        net.Until(() => a.Scene == GameSetup.MenuScene, "back in the menu");
    }

    [Fact]
    public void In_a_match_a_lost_line_keeps_the_cars_and_a_server_that_goes_away_ends_it_with_the_notice()
    {
        using var net = new LobbyNet(relayed: true, Quick(), "Ayla", "Bora");
        var (a, b) = MatchTests.Meet(net);
        // Held from before the cut, so the later check is on this very object; a car removed and
        // spawned again would fail it.
        var copyOfBora = MatchTests.CopyOf(a, "Bora")!;

        net.Relays[1].Blocked = true;
        net.Until(() => b.Active(Paths.Banner), "Bora's banner on the map");
        net.Relays[1].Blocked = false;
        net.Until(() => !b.Active(Paths.Banner), "Bora back");
        // Ayla never lost Bora's car, nor Bora Ayla's.
        Assert.True(copyOfBora.IsAlive && !copyOfBora.IsDestroying);
        Assert.NotNull(MatchTests.CopyOf(b, "Ayla"));

        // Stopping the server is final for both games, so the notice must come up even for Ayla,
        // whose own line was never cut.
        net.StopServer();
        net.Until(() => a.Active(Paths.Notice) && b.Active(Paths.Notice), "the notice on both maps");
        Assert.Equal(a.Do(() => UiTexts.Of(GameTexts.ConnectionEnded)), a.Text(Paths.NoticeText));
        a.Click(Paths.NoticeBack);
        net.Until(() => a.Scene == GameSetup.MenuScene, "back in the menu");
    }
}
