/*
 * Runs game clients against a server through the lobby's panels and checks both what each screen
 * shows and what each client holds. A test builds a LobbyNet with one game per name, then acts on
 * a game by clicks, typed text, key presses or a direct call inside Do. Results come back over the
 * network, so a step that depends on the server or on another player is followed by net.Until, and
 * the plain asserts after it read what has settled. Apart from the case with no server, each test
 * waits for InLobby before it acts.
 */
using Kayma.Game.Online;
using Kayma.Game.Progress;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Online;

/// <summary>The lobby with a real server: connecting, the room list, creating and joining, refusals.</summary>
// One server and its games at a time, so the sockets' threads do not crowd other tests.
[Collection("online")]
public class LobbyRoomTests
{
    /// <summary>
    /// The name is typed before the maximum because the lobby ignores a maximum entered while there
    /// is no name. The method returns right after the last click, so the caller must wait for the
    /// room or the refusal itself.
    /// </summary>
    static void CreateFromPanel(LobbyGame g, string name, string max)
    {
        g.Click(Paths.Main + "/odakurmabutonu");
        g.Type(Paths.Create + "/odaismigirişi", name);
        g.Type(Paths.Create + "/maksimumoyuncugirişi", max);
        g.Click(Paths.Create + "/odakurbutonu");
    }

    [Fact]
    public void Games_connect_list_a_created_room_and_join_it_from_the_list()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        Assert.True(a.Logged("lobiye girdi"));
        Assert.Equal(1, a.Store.GetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü));
        net.Until(() => b.Text(Paths.Status) == "Rooms: 0  |  Players online: 2", "status line");

        CreateFromPanel(a, "Drifters", "9");
        // The panel was given "9", and the lobby lowers it to its limit of 4.
        Assert.Equal(4, a.Lobby!.MaximumPlayersTaken);
        net.Until(() => a.Active(Paths.RoomMenu) && b.RoomRows.Contains("Drifters"), "room listed");
        Assert.Equal("Drifters", a.Text(Paths.RoomMenu + "/odaismibaşlıkyazısı"));
        // The first row's second child holds the player count. The list writes it as "1/4", while
        // the room menu's own counter below has spaces, "2 / 4".
        Assert.Equal("1/4", b.Object(Paths.RoomList).Transform.GetChild(0).GetChild(1).SceneObject.GetComponent<TextLabel>()!.Text);
        net.Until(() => b.Text(Paths.Status).StartsWith("Rooms: 1 "), "room counted");

        b.Click(Paths.Main + "/odaarabutonu");
        Assert.True(b.Active(Paths.Search) && b.Active(Paths.Root + "çokoyunculumenüyedönbutonu") && !b.Active(Paths.Root + "anamenüyedönbutonu"));
        b.Click(Paths.RoomList + "/oda/katıl");
        net.Until(() => b.Active(Paths.RoomMenu) && a.Rows.Count == 2 && b.Rows.Count == 2, "both rosters hold two rows");
        Assert.Equal("2 / 4", a.Text(Paths.Count));
        Assert.False(b.Active(Paths.Search));
    }

    [Fact]
    public void A_full_room_refuses_a_third_with_the_message_then_the_search_panel_returns()
    {
        using var net = new LobbyNet("Ayla", "Bora", "Cem");
        var (a, b, c) = (net[0], net[1], net[2]);
        net.Until(() => a.InLobby && b.InLobby && c.InLobby, "all in the lobby");
        CreateFromPanel(a, "Duo", "2");
        net.Until(() => b.RoomRows.Contains("Duo"), "room listed");
        // Joins by a direct call with the room's name, which takes the same lobby method for the
        // second player here and the third one below.
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Duo"));
        net.Until(() => b.Rows.Count == 2, "second player in");
        // Full, the room leaves the lists.
        net.Until(() => !c.RoomRows.Contains("Duo"), "full room unlisted");

        c.Click(Paths.Main + "/odaarabutonu");
        // The full room has no row left to click, so the name is passed straight to the join
        // method. This is the case of a player acting on a list that has gone stale.
        c.Do(() => c.Lobby!.odayakatılfonksiyonu("Duo"));
        net.Until(() => c.Logged("oda katılma başarısız girdi"), "refusal");
        Assert.Equal("ROOM FULL OR NEVER CREATED !", c.Text(Paths.LoadingText));
        Assert.True(c.Active(Paths.Loading));
        // The refusal has to stay long enough to be read: it is still up after 60 rounds and must
        // be gone within the limit of 400 given below.
        net.Rounds(60);
        Assert.True(c.Active(Paths.Loading));
        net.Until(() => !c.Active(Paths.Loading), "message ends", 400);
        Assert.True(c.Active(Paths.Search));
        Assert.False(c.Active(Paths.Main) || c.Active(Paths.Create) || c.Active(Paths.RoomMenu));
        // The refusal borrowed the loading panel's text, so the usual text must be back or the
        // next loading would show the old message.
        Assert.Equal(ağabağlan.YükleniyorYazısı, c.Text(Paths.LoadingText));
    }

    [Fact]
    public void A_taken_name_is_refused_with_its_name_and_the_creation_panel_returns()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        CreateFromPanel(a, "Drifters", "3");
        // Ayla must hold the room before Bora asks for the same name; otherwise either request
        // could reach the server first and the refusal could land on her.
        net.Until(() => a.Client.InRoom, "created");
        CreateFromPanel(b, "Drifters", "3");
        net.Until(() => b.Logged("oda kurma başarısız girdi"), "refusal");
        Assert.Equal("A ROOM NAMED \"Drifters\" ALREADY EXISTS !", b.Text(Paths.LoadingText));
        net.Until(() => !b.Active(Paths.Loading), "message ends", 400);
        Assert.True(b.Active(Paths.Create));
        Assert.Equal("LOADING...", b.Text(Paths.LoadingText));
    }

    [Fact]
    public void A_refused_quick_play_names_the_room_it_tried()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Click(Paths.Main + "/hızlıoynabutonu");
        // The map is picked at random, so the scene is checked by its prefix alone.
        net.Until(() => a.Scene.StartsWith("oyunsahnesi"), "PLAY FAST made");
        // Out of the lobby Bora has no list, so quick play tries to make the room that exists.
        b.Do(() => b.Client.LeaveLobby());
        net.Until(() => b.Logged("lobiden ayrıldı"), "out of the lobby");
        b.Do(() => b.Lobby!.Hızlıoynabutonu());
        net.Until(() => b.Logged("oda kurma başarısız girdi"), "refusal");
        Assert.Equal("A ROOM NAMED \"PLAY FAST\" ALREADY EXISTS !", b.Text(Paths.LoadingText));
    }

    [Fact]
    public void Play_fast_creates_the_room_then_joins_it_and_each_loads_a_map_at_once()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Click(Paths.Main + "/hızlıoynabutonu");
        net.Until(() => a.Scene.StartsWith("oyunsahnesi"), "first map loads");
        Assert.True(a.Logged("oda kurulmamış oluşturuldu ve girildi"));
        Assert.Contains(a.LogLines, l => l.Text.StartsWith("rastgele harita"));
        Assert.Equal(ağabağlan.HızlıOdaİsmi, a.Client.CurrentRoom!.Name);
        Assert.Equal(8, a.Client.CurrentRoom.MaxPlayers);

        // Quick play chooses between joining and creating by the player's own room list. Without
        // this wait Bora could try to create PLAY FAST and be refused, as in the test before this
        // one.
        net.Until(() => b.RoomRows.Contains(ağabağlan.HızlıOdaİsmi), "PLAY FAST listed");
        b.Click(Paths.Main + "/hızlıoynabutonu");
        net.Until(() => b.Scene.StartsWith("oyunsahnesi"), "second map loads");
        Assert.True(b.Logged("oda zaten kurulmuş girildi"));
        Assert.Equal(2, b.Client.PlayerList.Count);
        // No ready check in quick play.
        Assert.False(b.Client.LocalPlayer.Properties.ContainsKey(oyunculistesi.oyuncuhazırmıanahtarı));
    }

    [Fact]
    public void Back_leaves_the_room_to_the_main_options_then_to_the_menu_disconnected()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        CreateFromPanel(a, "Drifters", "4");
        net.Until(() => b.RoomRows.Contains("Drifters"), "room listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Drifters"));
        net.Until(() => a.Rows.Count == 2 && b.Rows.Count == 2, "two rows each");

        // Back goes one level at a time: this first press leaves the room for the main options and
        // keeps the connection, and the second one leaves the lobby for the menu.
        b.Input.KeyPress(Platform.Input.Key.Escape);
        net.Until(() => b.Logged("odadam çıkıldı") && a.Rows.Count == 1, "left");
        Assert.True(b.Logged("geri butonu odadan ayrıldı"));
        Assert.True(b.Active(Paths.Main) && !b.Active(Paths.RoomMenu));
        Assert.Empty(b.Rows);
        Assert.Equal("1 / 4", a.Text(Paths.Count));
        // Leaving a room does not put the client back in the lobby at once, so the second press
        // waits for it.
        net.Until(() => b.Client.InLobby, "lobby again");

        b.Input.KeyPress(Platform.Input.Key.Escape);
        net.Until(() => b.Scene == GameSetup.MenuScene && !b.Client.IsConnected, "menu");
        // The menu gets one more frame before the stored flag is read. Entering the lobby set it
        // to 1, and it must be 0 again here.
        b.Frame();
        Assert.Equal(0, b.Store.GetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü));
    }

    [Fact]
    public void Creation_entries_and_the_room_list_cache_follow_their_rules()
    {
        using var net = new LobbyNet("Ayla");
        var g = net[0];
        net.Until(() => g.InLobby, "in the lobby");
        var lobby = g.Lobby!;
        var create = g.Object(Paths.Create + "/odakurbutonu").GetComponent<Button>()!;
        g.Do(() =>
        {
            // Entered before a name, the maximum is not taken.
            lobby.maksimumoyuncusayısıal("3");
            Assert.Equal(0, lobby.MaximumPlayersTaken);
            Assert.False(create.Interactable);
            lobby.odaismial("Oda");
            Assert.True(create.Interactable);
            Assert.Equal(0, lobby.MaximumPlayersTaken);
            // Numbers above 4 become 4, and 1 is kept as it is. "0" and "abc" fall back to 2, and
            // so does "300", which is not lowered to 4 as "9" is. None of these entries disables
            // the create button.
            foreach (var (text, taken) in new[] { ("9", 4), ("5", 4), ("4", 4), ("1", 1), ("0", 2), ("abc", 2), ("300", 2) })
            {
                lobby.maksimumoyuncusayısıal(text);
                Assert.True(create.Interactable);
                Assert.Equal(taken, lobby.MaximumPlayersTaken);
            }
            // Either entry left empty disables the button, even while the other one is filled in.
            lobby.maksimumoyuncusayısıal("");
            Assert.False(create.Interactable);
            lobby.maksimumoyuncusayısıal("2");
            lobby.odaismial("");
            Assert.False(create.Interactable);

            // Each update carries changes, not the whole list. The second one drops c for its
            // cleared first flag and a for its cleared second flag, adds d although it has no
            // players, and leaves b, which it does not mention. That gives b and d; the third
            // update then drops b for its set third flag.
            lobby.OnRoomListUpdate([new("b", true, true, false, 2, 4), new("a", true, true, false, 1, 2), new("c", true, true, false, 1, 3)]);
            lobby.OnRoomListUpdate([new("c", false, true, false, 1, 3), new("a", true, false, false, 1, 2), new("d", true, true, false, 0, 4)]);
            Assert.Equal(["b", "d"], lobby.ListedRooms);
            lobby.OnRoomListUpdate([new("b", true, true, true, 2, 4)]);
            Assert.Equal(["d"], lobby.ListedRooms);
        });
        // The rows on screen are compared after a frame has run, and must match the cached names.
        g.Frame();
        Assert.Equal(["d"], g.RoomRows);
    }

    [Fact]
    public void The_pad_moves_focus_presses_buttons_and_backs_out_to_the_menu()
    {
        using var net = new LobbyNet("Ayla");
        var g = net[0];
        net.Until(() => g.InLobby, "in the lobby");
        // Two frames follow each press, so its effect is in place before the next press or assert.
        void Press(Platform.Input.Key k) { g.Input.KeyPress(k); g.Frame(); g.Frame(); }
        Press(Platform.Input.Key.GamepadDpadDown);
        Assert.Equal("hızlıoynabutonu", ((UiSystem)g.Engine.Ui!).Focused?.Name);
        // A second step down moves the focus from quick play to the button that opens the search
        // panel, which A then presses.
        Press(Platform.Input.Key.GamepadDpadDown);
        Press(Platform.Input.Key.GamepadA);
        Assert.True(g.Active(Paths.Search));
        Press(Platform.Input.Key.GamepadB);
        Assert.True(g.Active(Paths.Main) && !g.Active(Paths.Search));
        Press(Platform.Input.Key.GamepadB);
        net.Until(() => g.Scene == GameSetup.MenuScene, "menu");
    }

    [Fact]
    public void Back_closes_the_open_chat_first_and_leaves_the_lobby_only_after()
    {
        using var net = new LobbyNet("Ayla");
        var g = net[0];
        net.Until(() => g.InLobby, "in the lobby");
        // The call is a toggle: the chat starts closed, so it opens here and the first Escape has
        // something to close.
        g.Do(() => g.Chat!.sohbetiaç_kapat());
        g.Frame();
        g.Input.KeyPress(Platform.Input.Key.Escape);
        g.Frame();
        g.Frame();
        // Both values are compared as one pair: the chat has closed and the same press has not
        // also left the lobby.
        Assert.Equal((false, Scenes.LobbyScene.Name), (g.Do(() => g.Chat!.Açık), g.Scene));
        g.Input.KeyPress(Platform.Input.Key.Escape);
        net.Until(() => g.Scene == GameSetup.MenuScene, "menu");
    }

    [Fact]
    public void With_no_server_the_lobby_logs_the_loss_and_back_still_reaches_the_menu()
    {
        using var net = new LobbyNet();
        // Nothing listens on this port; the transport gives up after its connect attempts (about five seconds).
        var g = new LobbyGame(net, "Ayla", 9);
        // LobbyNet was built without names, so this game, made by hand for its own port, is added
        // to the list that the net runs.
        net.Games.Add(g);
        net.Until(() => g.Logged("Sunucuyla bağlantı kesildi"), "connection lost", maxRounds: 8000);
        // The loading panel is still up because the lobby was never reached, and Escape must work
        // even from there.
        Assert.True(g.Active(Paths.Loading));
        Assert.StartsWith("OFFLINE", g.Text(Paths.Root + "bağlantıdurumu/durum"));
        g.Input.KeyPress(Platform.Input.Key.Escape);
        net.Until(() => g.Scene == GameSetup.MenuScene, "menu");
    }
}
