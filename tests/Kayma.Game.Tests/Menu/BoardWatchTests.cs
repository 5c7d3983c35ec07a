/*
 * Runs the watch button of a leaderboard row from click to playback, with a server on the loopback
 * address in the same process. The single test records a drive, stores it on the server beside two
 * other scores, then opens the board from the menu and steps frames until each awaited state
 * appears. It follows the whole path: page, unplayable file, playing replay, Esc back to the menu.
 * Throughout, the player's own store is held in a local and compared with the one the engine uses.
 */
using System.Net;
using System.Text;
using Kayma.Game.Replay;
using Kayma.Game.Tests.Replays;
using Kayma.Platform.Input;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;
using Kayma.Server;

namespace Kayma.Game.Tests.Menu;

/// <summary>A board row's İZLE against a real server: the entry's replay fetched in pieces and played over a copy of the save.</summary>
public class BoardWatchTests
{
    const string Map = "oyunsahnesi2", Panel = "Canvas/skortablosuekranı/panel/satırlar/";

    [Fact]
    public async Task Izle_fetches_a_rows_replay_and_plays_it_without_touching_the_save_and_Esc_goes_back_to_the_menu()
    {
        using var server = EmbeddedServer.Start(IPAddress.Loopback);
        var recorded = ReplayRig.Record(Map, car: 2, seconds: 6f);
        using var file = new MemoryStream();
        ReplayFile.Write(file, recorded, null);
        var boards = server.Server.Leaderboards;
        var replays = server.Server.Replays;
        // Three scores but two replay files: the 8000 entry gets none, and the 7000 entry gets
        // bytes that are not a replay. The rows stand by falling score, so the buttons read shown,
        // hidden, shown, and hidden again for the empty fourth row.
        await boards.SubmitAsync(Map, "oyuncu0", 9000, 2, 0);
        await replays.PutAsync(Map, "oyuncu0", file.ToArray(), long.MaxValue);
        await boards.SubmitAsync(Map, "oyuncu1", 8000, 0, 0);
        await boards.SubmitAsync(Map, "oyuncu2", 7000, 0, 0);
        await replays.PutAsync(Map, "oyuncu2", Encoding.UTF8.GetBytes("no replay at all"), long.MaxValue);
        var made = new LeaderboardClient[1];
        using var m = BoardPanelTests.Menu(server.Port, made);
        // Read only after the menu is built, because the client is handed back through the array
        // during that call.
        using var client = made[0];
        var save = m.Store;

        BoardPanelTests.Click(m, "Canvas/marketbutonu/skortablosubutonu");
        BoardPanelTests.Until(m, () => m.Object(Panel + "satır1/isim").GetComponent<TextLabel>()!.Text.Length > 0, "the page");
        Assert.Equal([true, false, true, false], Enumerable.Range(1, 4).Select(i => m.Object(Panel + $"satır{i}/izle").ActiveSelf));

        // A kept file that is no replay says so and stays on the board.
        BoardPanelTests.Click(m, Panel + "satır3/izle");
        var status = m.Object(Panel + "durum").GetComponent<TextLabel>()!;
        BoardPanelTests.Until(m, () => status.Text == "TEKRAR OYNATILAMIYOR", "the unplayable replay's notice");

        BoardPanelTests.Click(m, Panel + "satır1/izle");
        BoardPanelTests.Until(m, () => m.Engine.Scenes.ActiveScene == Map && m.Engine.FindComponents<ReplayPlayer>().Count > 0, "the replay playing");
        var player = m.Engine.FindComponents<ReplayPlayer>()[0];
        Assert.Equal(recorded.Steps.Length, player.replay.Steps.Length);
        // During playback the engine runs on another store, so what the replay writes cannot land
        // in the player's save.
        Assert.NotSame(save, m.Engine.Store);
        // 120 frames are two seconds of a six second recording, so the replay is still under way
        // when it is checked.
        m.Game.Frames(120);
        Assert.Equal(2, player.cam!.seçilenaraç);
        Assert.True(player.Step > 0);
        Assert.Null(ReplaySession.Of(m.Engine).DivergedAt);
        // The replayed driver's name and car stay in the copy.
        Assert.Equal("Deniz", save.GetString("oyuncuismi"));
        Assert.Equal(0, save.GetInt("seçilenaraç"));

        m.Input.KeyPress(Key.Escape);
        BoardPanelTests.Until(m, () => m.Engine.Scenes.ActiveScene == GameSetup.MenuScene, "back in the menu");
        Assert.Same(save, m.Engine.Store);
        Assert.Null(ReplaySession.Of(m.Engine).Playing);
        Assert.Equal(0, save.GetInt("rekor.oyunsahnesi2.gönderilecek"));
    }
}
