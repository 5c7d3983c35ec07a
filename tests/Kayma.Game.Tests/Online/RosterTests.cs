using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Online;

/// <summary>Roster rows, the ready check and the host's start, with a real server.</summary>
// One server and its games at a time, so the sockets' threads do not crowd other tests.
[Collection("online")]
public class RosterTests
{
    static oyunculistesi RowOf(LobbyGame g, string nick) => g.Rows.Single(r => r.Player?.NickName == nick);
    static Button ReadyButton(oyunculistesi row) => row.hazırverbutonu!;
    static string Caption(oyunculistesi row) => row.hazırverbutonu!.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_start_button_shows_to_the_host_only_when_all_are_ready_and_starts_one_map_for_all()
    {
        using var net = new LobbyNet("Ayla", "Bora", "Cem");
        var (a, b, c) = (net[0], net[1], net[2]);
        net.Until(() => a.InLobby && b.InLobby && c.InLobby, "all in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Yarış"); a.Lobby.maksimumoyuncusayısıal("4"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => b.RoomRows.Contains("Yarış"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Yarış"));
        net.Until(() => a.Rows.Count == 2 && b.Rows.Count == 2, "two rows each");

        // The local row: own colour, host marker on the host's row, ready button; the other: white, no button.
        var aOwn = RowOf(a, "Ayla");
        var aOther = RowOf(a, "Bora");
        Assert.Equal(aOwn.kendioyuncurengim, aOwn.oyuncuismiyazısı!.Color);
        Assert.Equal(Vector4.One, aOther.oyuncuismiyazısı!.Color);
        Assert.True(aOwn.odayöneticisiyazısı!.SceneObject.ActiveSelf);
        Assert.False(aOther.odayöneticisiyazısı!.SceneObject.ActiveSelf);
        Assert.True(RowOf(b, "Ayla").odayöneticisiyazısı!.SceneObject.ActiveSelf);
        Assert.True(ReadyButton(aOwn).SceneObject.ActiveSelf);
        Assert.False(ReadyButton(aOther).SceneObject.ActiveSelf);
        Assert.Equal("READY", Caption(aOwn));
        // The information message shows to whoever is not host.
        Assert.False(a.Active(Paths.RoomMenu + "/bilgimesajı"));
        Assert.True(b.Active(Paths.RoomMenu + "/bilgimesajı"));

        ReadyButton(RowOf(b, "Bora")).Press();
        // The echo of the "not ready" his row sent on joining may come back after the press: it leaves his own caption.
        b.Do(() => b.Lobby!.OnPlayerPropertiesUpdate(b.Client.LocalPlayer,
            new Dictionary<string, PropertyValue> { [oyunculistesi.oyuncuhazırmıanahtarı] = false }));
        Assert.Equal("CANCEL", Caption(RowOf(b, "Bora")));
        net.Until(() => RowOf(a, "Bora").oyuncuhazıryazısı!.Enabled, "Bora's indicator on Ayla's roster");
        Assert.Equal("CANCEL", Caption(RowOf(b, "Bora")));
        Assert.False(RowOf(b, "Bora").oyuncuhazıryazısı!.Enabled);
        Assert.False(a.Active(Paths.Start));

        ReadyButton(aOwn).Press();
        net.Until(() => a.Active(Paths.Start), "start button for the host");
        // The change that showed the host's button has reached the guest too, and it shows none.
        net.Until(() => RowOf(b, "Ayla").oyuncuhazıryazısı!.Enabled, "Ayla's indicator on Bora's roster");
        Assert.False(b.Active(Paths.Start));
        // Not ready again hides it once the service confirms; two clicks return the look and the property.
        ReadyButton(aOwn).Press();
        Assert.Equal("READY", Caption(aOwn));
        net.Until(() => !a.Active(Paths.Start), "start hidden again");
        Assert.Equal(aOwn.canlırenk, ReadyButton(aOwn).GetComponent<Image>()!.Color);
        net.Until(() => !a.Client.LocalPlayer.Properties[oyunculistesi.oyuncuhazırmıanahtarı].AsBool, "not ready on the server");
        ReadyButton(aOwn).Press();
        net.Until(() => a.Active(Paths.Start), "start button again");

        Assert.Contains("Yarış", c.RoomRows);
        a.Do(() => a.Lobby!.oyunubaşlatbutonfonksiyonu());
        Assert.Equal(ağabağlan.OyunBaşlıyorYazısı, a.Text(Paths.LoadingText));
        Assert.True(a.Active(Paths.Loading));
        net.Until(() => a.Scene.StartsWith("oyunsahnesi") && b.Scene == a.Scene, "one map for both");
        Assert.True(b.Client.PlayerList.Single(p => p.NickName == "Ayla").Properties[ağabağlan.oyunbaşladımıanahtarı].AsBool);
        net.Until(() => !c.RoomRows.Contains("Yarış"), "room hidden from the list");
        Assert.Equal([$"rastgele harita{a.Scene[^1]}"], a.LogLines.Where(l => l.Text.StartsWith("rastgele harita")).Select(l => l.Text));
        Assert.DoesNotContain(b.LogLines, l => l.Text.StartsWith("rastgele harita"));
    }

    [Fact]
    public void Others_see_the_game_begins_notice_before_the_map_replaces_the_lobby()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Yarış"); a.Lobby.maksimumoyuncusayısıal("2"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => b.RoomRows.Contains("Yarış"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Yarış"));
        net.Until(() => b.Rows.Count == 2, "joined");
        // The notice alone, without the host's load, shows how the property reaches the others.
        a.Do(() => a.Client.LocalPlayer.SetProperties(new Dictionary<string, Kayma.Protocol.PropertyValue> { [ağabağlan.oyunbaşladımıanahtarı] = true }));
        net.Until(() => b.Active(Paths.Loading), "notice on the other");
        Assert.Equal("THE GAME BEGINS...", b.Text(Paths.LoadingText));
    }

    [Fact]
    public void A_host_switch_to_the_local_player_re_evaluates_the_start_button()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Yarış"); a.Lobby.maksimumoyuncusayısıal("3"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => b.RoomRows.Contains("Yarış"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Yarış"));
        net.Until(() => b.Rows.Count == 2, "joined");
        ReadyButton(RowOf(b, "Bora")).Press();
        net.Until(() => RowOf(a, "Bora").oyuncuhazıryazısı!.Enabled, "Bora ready");
        Assert.False(b.Active(Paths.Start));
        Assert.True(b.Active(Paths.Waiting));
        Assert.False(a.Active(Paths.Waiting));

        a.Do(() => a.Lobby!.çokoyunculumenüyenedönfonksiyonu());
        net.Until(() => b.Client.IsHost && b.Rows.Count == 1, "Bora hosts alone");
        Assert.True(b.Active(Paths.Start));
        // The new host starts the game itself: no "waiting for the host" beside its START.
        Assert.False(b.Active(Paths.Waiting));
        Assert.True(RowOf(b, "Bora").odayöneticisiyazısı!.SceneObject.ActiveSelf);
        Assert.Equal("1 / 3", b.Text(Paths.Count));
    }

    [Fact]
    public void Leaving_a_room_destroys_the_old_rows_at_once()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Eski"); a.Lobby.maksimumoyuncusayısıal("4"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => b.RoomRows.Contains("Eski"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Eski"));
        net.Until(() => b.Rows.Count == 2, "joined");
        var content = b.Object(Paths.RoomMenu + "/oyuncular/Content").Transform;
        Assert.Equal(2, content.ChildCount);

        b.Do(() => b.Lobby!.çokoyunculumenüyenedönfonksiyonu());
        net.Until(() => b.Logged("odadam çıkıldı"), "left");
        b.Frame();
        // Hidden with the room menu, the rows would otherwise stay until the next join.
        Assert.Equal(0, content.ChildCount);
    }

    [Fact]
    public void Rows_follow_their_players_when_the_room_made_again_numbers_them_anew()
    {
        // The server forgets a lost session at once, so each client comes back without it and rejoins by name.
        using var net = new LobbyNet(relayed: true, s => { s.DisconnectTimeoutMs = 1500; }, s => { s.DisconnectTimeoutMs = 1500; s.ResumeGraceSeconds = 0; }, "Ayla", "Bora");
        var (a, b) = (net[0], net[1]);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Do(() => { a.Lobby!.odaismial("Drifters"); a.Lobby.maksimumoyuncusayısıal("4"); a.Lobby.odayıkurbutonu(); });
        net.Until(() => b.RoomRows.Contains("Drifters"), "listed");
        b.Do(() => b.Lobby!.odayakatılfonksiyonu("Drifters"));
        net.Until(() => a.Rows.Count == 2 && b.Rows.Count == 2, "both in the room");
        int aylaBefore = a.Client.LocalPlayer.Number;

        net.Relays[0].Blocked = net.Relays[1].Blocked = true;
        net.Until(() => net.Server.Metrics.Rooms == 0, "the server let both sessions and the room go");
        // Bora makes the room again first, so the two swap numbers.
        net.Relays[1].Blocked = false;
        net.Until(() => b.Client is { IsReconnecting: false, InRoom: true } && b.Rows.Count == 1, "Bora alone in the room made again");
        net.Relays[0].Blocked = false;
        net.Until(() => a.Client is { IsReconnecting: false, InRoom: true } && a.Client.PlayerList.Count == 2 && b.Rows.Count == 2, "Ayla back beside Bora");
        Assert.NotEqual(aylaBefore, a.Client.LocalPlayer.Number);

        // Ayla's rows are keyed by the numbers as they are now, each on the player it shows.
        var keyed = a.Do(() => a.Lobby!.oyunculistesikayıt!.ToDictionary(x => x.Key, x => x.Value.GetComponent<oyunculistesi>()!.Player!.NickName));
        Assert.Equal(a.Client.PlayerList.ToDictionary(p => p.Number, p => p.NickName), keyed);
        Assert.Equal(2, a.Rows.Count);
        // Bora hosts the room he made: the marker moved on Ayla's roster.
        net.Until(() => RowOf(a, "Bora").odayöneticisiyazısı!.SceneObject.ActiveSelf, "Bora's host marker on Ayla's roster");
        Assert.False(RowOf(a, "Ayla").odayöneticisiyazısı!.SceneObject.ActiveSelf);

        // Bora's ready reaches Bora's row, not the row that held his number before.
        ReadyButton(RowOf(b, "Bora")).Press();
        net.Until(() => RowOf(a, "Bora").oyuncuhazıryazısı!.Enabled, "Bora's indicator on Ayla's roster");
        Assert.Equal("READY", Caption(RowOf(a, "Ayla")));
    }
}
