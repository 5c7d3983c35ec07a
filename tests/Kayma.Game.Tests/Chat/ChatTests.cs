/*
 * Runs lobby games against one server in a LobbyNet and checks what each player's chat lists,
 * shows and logs. Steps act on a game through presses, typed text or Do. Lines and channel changes
 * travel through the server, so a test waits with Until for the result to show before it asserts
 * on it. A test that types into the lobby's field opens that panel first with OpenChat. That a
 * line was not sent is proved by sending a later one and checking once it has arrived.
 */
using Kayma.Game.Chat;
using Kayma.Game.Online;
using Kayma.Game.Scenes.Lobby;
using Kayma.Game.Tests.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Chat;

/// <summary>The chat of the lobby with a real server: channels, lines between games, the loop-back test.</summary>
// One server and its games at a time, so the sockets' threads do not crowd other tests.
[Collection("online")]
public class ChatTests
{
    const string Field = Paths.Chat + "/mesajgirişi";
    /// <summary>
    /// Reads the text object itself, so it also works for a player whose panel was never opened, as
    /// with Cem in the first test.
    /// </summary>
    static string Lines(LobbyGame g) => g.Text(Paths.Chat + "/mesajlistesi/Content/mesajlar");
    static string Caption(LobbyGame g) => g.Text(Paths.Chat + "/sohbetkanalismi");

    /// <summary>The panel starts slid away at the edge; its tab brings it in.</summary>
    static void OpenChat(LobbyNet net, LobbyGame g)
    {
        g.Click(Paths.Chat + "/sohbetaçkapatbutonu");
        // The rounds let the slide play out, so the field and the send button have come in before
        // a test presses them.
        net.Rounds(30);
    }

    [Fact]
    public void Lines_reach_the_other_game_in_global_chat_then_in_the_room_channel_which_follows_the_room()
    {
        using var net = new LobbyNet("Ayla", "Bora", "Cem");
        var (a, b, c) = (net[0], net[1], net[2]);
        // Chat and lobby become ready separately, and Chat can still be null in the first rounds,
        // hence the null-safe read and both conditions.
        net.Until(() => net.Games.All(g => g.Chat?.SelectedChannel == sohbet.GlobalChannel && g.InLobby), "all on GLOBAL CHAT");
        Assert.True(a.Logged("Connecting as: Ayla"));
        Assert.Equal(sohbet.GlobalChannel, Caption(a));
        Assert.Equal([sohbet.GlobalChannel], a.Chat!.oluşturulan_kanallar);

        OpenChat(net, a);
        OpenChat(net, b);
        a.Type(Field, "merhaba", enter: true);
        // The closing line break makes the match a whole line, so "merhaba" with more text after
        // it would not pass.
        net.Until(() => Lines(b).Contains("Ayla: merhaba\n") && Lines(c).Contains("Ayla: merhaba\n"), "global line");
        Assert.Equal("", a.Object(Field).GetComponent<InputField>()!.Text);

        // The create call takes no arguments: it works from the name and player limit set just
        // before it, so the order matters.
        a.Do(() => { a.Lobby!.odaismial("Sohbet"); a.Lobby.maksimumoyuncusayısıal("4"); a.Lobby.odayıkurbutonu(); });
        // Bora joins by name, so the room must first have reached his list through the server.
        net.Until(() => b.RoomRows.Contains("Sohbet"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Sohbet"));
        net.Until(() => a.Chat!.SelectedChannel == "Sohbet" && b.Chat!.SelectedChannel == "Sohbet", "room channel");
        Assert.Equal("Sohbet", Caption(b));
        Assert.Equal("Sohbet", b.Lobby!.mevcutodaismi);

        // Sent with the button here, where the line before went with the enter key, so both ways
        // of sending are covered.
        b.Type(Field, "odadayım");
        b.Click(Paths.Chat + "/gönderbutonu");
        net.Until(() => Lines(a).Contains("Bora: odadayım\n"), "room line");
        // Bora's next line, on GLOBAL CHAT, reaches Cem after anything the server did with the room line.
        b.Do(() => b.Chat!.sohbetistemcisi!.PublishMessage(sohbet.GlobalChannel, "sonra"));
        net.Until(() => Lines(c).Contains("Bora: sonra\n"), "Bora's next line on GLOBAL CHAT");
        Assert.DoesNotContain("odadayım", Lines(c));

        b.Do(() => b.Lobby!.çokoyunculumenüyenedönfonksiyonu());
        net.Until(() => b.Chat!.SelectedChannel == sohbet.GlobalChannel, "back on GLOBAL CHAT");
        Assert.Equal(sohbet.GlobalChannel, Caption(b));
        // Leaving the room must also take its channel off the list, not just move the selection
        // back.
        Assert.DoesNotContain("Sohbet", b.Chat!.oluşturulan_kanallar);
        // Still subscribed, the global history shows again.
        Assert.Contains("Ayla: merhaba", Lines(b));
    }

    [Fact]
    public void The_line_test_loops_bytes_back_and_is_published_and_an_empty_line_is_not_sent()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        // The chat can be ready before the lobby; until the lobby is joined the loading screen takes the presses.
        net.Until(() => net.Games.All(g => g.Chat?.SelectedChannel == sohbet.GlobalChannel && g.InLobby), "on GLOBAL CHAT and in the lobby");
        OpenChat(net, a);
        a.Type(Field, "test", enter: true);
        // One typed "test" must do two things: send the byte array that comes back to Ayla, and go
        // out as an ordinary line to Bora.
        net.Until("loop-back and line", ("Ayla's 2048 bytes back", () => a.Logged("Message with byte[].Length: 2048")),
            ("Bora shows \"Ayla: test\"", () => Lines(b).Contains("Ayla: test\n")));
        Assert.True(a.Logged("False"));

        // The length is read at each send, so the next "test" carries 100 bytes instead of 2048.
        a.Do(() => a.Chat!.TestLength = 100);
        a.Type(Field, "test", enter: true);
        net.Until(() => a.Logged("Message with byte[].Length: 100"), "resized test message");

        // The field is empty here because the send before it cleared it. The press still raises
        // the count of "girdi" by two, so the handler ran although nothing goes out.
        int before = a.Count("girdi");
        a.Do(() => a.Chat!.mesajgönder());
        Assert.Equal(before + 2, a.Count("girdi"));
        // A line sent by that empty press would reach Bora before the next one.
        a.Type(Field, "son", enter: true);
        net.Until(() => Lines(b).Contains("Ayla: son\n"), "the next line");
        // Comparing whole lines gives exactly two, one for each time "test" was typed; resizing
        // the bytes did not stop the second from being published.
        Assert.Equal(2, Lines(b).Split('\n').Count(l => l == "Ayla: test"));
    }

    [Fact]
    public void A_press_that_the_loading_screen_takes_fails_at_once_and_reaches_the_tab_once_it_is_gone()
    {
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        net.Until(() => a.InLobby, "in the lobby");
        const string tab = Paths.Chat + "/sohbetaçkapatbutonu";
        // As when a match begins: the loading screen covers the panel, chat and all.
        a.Do(() => a.Lobby!.onlineoyunubaşlat(true));
        // Click checks what lies under the press and throws at once, naming the object that would
        // take it, instead of leaving a later wait to run out.
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => a.Click(tab));
        Assert.Contains("would land on " + Paths.Loading, e.Message);
        // No clip has started, so the press did not get through to the tab behind the screen.
        Assert.Null(a.Object(Paths.Chat).GetComponent<UiAnimation>()!.Current);
        a.Do(() => a.Lobby!.onlineoyunubaşlat(false));
        a.Click(tab);
        Assert.Equal(ChatPanel.OpenClip, a.Object(Paths.Chat).GetComponent<UiAnimation>()!.Current!.Name);
    }

    [Fact]
    public void Unknown_channels_only_log_and_a_bot_line_shows_at_the_next_show()
    {
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        net.Until(() => a.Chat?.SelectedChannel == sohbet.GlobalChannel, "on GLOBAL CHAT");
        a.Do(() =>
        {
            a.Chat!.ShowChannel("yok");
            a.Chat.ShowChannel("");
            // The line goes into the channel's messages but not into the shown text, which is only
            // rewritten when the channel is shown again below.
            a.Chat.AddMessageToSelectedChannel("selam");
        });
        Assert.True(a.Logged("ShowChannel failed to find channel: yok"));
        Assert.Equal(sohbet.GlobalChannel, a.Chat!.SelectedChannel);
        Assert.DoesNotContain("Bot: selam", Lines(a));
        a.Do(() => a.Chat.ShowChannel(sohbet.GlobalChannel));
        Assert.Contains("Bot: selam\n", Lines(a));
    }

    [Fact]
    public void Both_toggles_share_one_state_opening_first()
    {
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        a.Frame();
        var anim = a.Object(Paths.Chat).GetComponent<UiAnimation>()!;
        // The in-game toggle plays clips with these names, so they are added to the lobby panel's
        // animation for this test.
        anim.Add(new UiClip("sohbet arkaplanı animasyonu aç oyun içi")).Add(new UiClip("sohbet arkaplanı animasyonu kapat oyun içi"));
        var played = new List<string>();
        // The state runs closed, open, closed, open, closed. The third press opens with the
        // in-game clip and the fourth closes with the lobby's, so the shared state picks open or
        // close and the method called picks the clip set.
        foreach (var toggle in new Action<sohbet>[] { s => s.sohbetiaç_kapat(), s => s.sohbetiaç_kapat(), s => s.oyuniçi_sohbetiaç_kapat(), s => s.sohbetiaç_kapat() })
        {
            a.Do(() => toggle(a.Chat!));
            played.Add(anim.Current!.Name);
        }
        Assert.Equal(["sohbet arkaplanı animasyonu aç", "sohbet arkaplanı animasyonu kapat", "sohbet arkaplanı animasyonu aç oyun içi", "sohbet arkaplanı animasyonu kapat"], played);
    }

    [Fact]
    public void A_chat_that_connects_inside_a_room_takes_up_the_room_channel_once()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Maç"); a.Lobby.maksimumoyuncusayısıal("2"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => b.RoomRows.Contains("Maç"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Maç"));
        net.Until(() => a.Chat!.SelectedChannel == "Maç" && b.Chat!.SelectedChannel == "Maç", "both on the room channel");

        // As in a match: the map's own chat panel arrives while the player is in the room.
        sohbet? inGame = null;
        // Ayla is already in the room, so this chat must find the channel when it connects, not
        // from a join. It is held in a local because a.Chat keeps referring to the first chat.
        a.Do(() => inGame = Scenes.Lobby.ChatPanel.Build(a.Object("Canvas").Transform, inGame: true));
        net.Until(() => inGame!.SelectedChannel == "Maç", "in-game chat on the room channel");
        // Only the room is listed: a chat that connects inside a room does not take up GLOBAL CHAT
        // as well.
        Assert.Equal(["Maç"], inGame!.oluşturulan_kanallar);
        Assert.Equal("Maç", inGame.sohbetkanalismi!.Text);
        OpenChat(net, b);
        b.Type(Field, "yarışa hazır", enter: true);
        net.Until(() => inGame.mesajlar!.Text.Contains("Bora: yarışa hazır\n"), "line in the match chat");

        // Already listed, the room is neither added again nor subscribed again.
        a.Do(() => inGame.OnConnected());
        Assert.Equal(["Maç"], inGame.oluşturulan_kanallar);
        a.Do(() => inGame.oyuniçi_sohbetiaç_kapat());
        Assert.Equal("sohbet arkaplanı animasyonu aç oyun içi", inGame.SceneObject.GetComponent<UiAnimation>()!.Current!.Name);
    }
}
