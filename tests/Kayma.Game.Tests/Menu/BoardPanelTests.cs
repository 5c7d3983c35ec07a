/*
 * Opens the menu's score board and reads its rows, status line and own place as text, once against
 * a live embedded server and once against a port that never answers. Menu builds the fixture with
 * a leaderboard client for the given port, and Click opens the board through the UI. Answers
 * arrive on network threads, so Until keeps running frames until the text appears. The helpers
 * marked internal can be used by other tests in the assembly.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;
using Kayma.Server;

namespace Kayma.Game.Tests.Menu;

/// <summary>The menu's "SKOR TABLOSU" against a real server: the map last driven first, the top 10, the own place, keys and pad.</summary>
public class BoardPanelTests
{
    const string Panel = "Canvas/skortablosuekranı/panel/";

    /// <summary>The menu with a board client of the given server; its timeout long enough that a stalled test process is not an outage.</summary>
    internal static MenuFixture Menu(int port, LeaderboardClient[] made, int timeoutMs = 5000) => new(s =>
    {
        s.SetInt("ilkoyunparasıver", 1); s.SetInt("ilkoyunyakıtıver", 1);
        // The own place is looked up under this name, and the stored map below decides which page
        // opens first.
        s.SetString("oyuncuismi", "Deniz");
        s.SetString("sonharita", "oyunsahnesi2");
    }, services: e =>
    {
        var client = new LeaderboardClient(() => new ServiceSettings { Host = "127.0.0.1", Port = port, DisconnectTimeoutMs = timeoutMs }) { GameVersion = GameSetup.GameVersion };
        e.Services.Add(client);
        e.AddService(client);
        // The client is created inside a callback, so the caller's array carries it out. The
        // caller then disposes it.
        made[0] = client;
    });

    static string Text(MenuFixture m, string path) => m.Object(Panel + path).GetComponent<TextLabel>()!.Text;
    /// <summary>
    /// Joins the four cells of a row, counted from 1. An empty row therefore reads as three
    /// separators with nothing between them.
    /// </summary>
    static string Row(MenuFixture m, int i) => string.Join(" | ", new[] { "sıra", "isim", "skor", "araç" }.Select(c => Text(m, $"satırlar/satır{i}/{c}")));

    [SuppressMessage("Usage", "RS0030", Justification = "a polling helper: lets the network threads deliver between frames")]
    internal static void Until(MenuFixture m, Func<bool> condition, string what)
    {
        // The limit is 60 s of real time, not game time, because the wait is for the network. The
        // condition is tested before the first frame, so one that already holds costs nothing.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for: " + what);
            m.Frames();
            Thread.Sleep(2);
        }
    }

    internal static void Click(MenuFixture m, string path)
    {
        var ui = (UiSystem)m.Engine.Ui!;
        var at = ui.ScreenCenter(path) ?? throw new InvalidOperationException(path);
        // Press and release fall in different frames so that the UI sees both. The two frames
        // afterwards let the click's result show.
        m.Input.PointerDown(at);
        m.Frames(1);
        m.Input.PointerUp(at);
        m.Frames(2);
    }

    [Fact]
    public async Task The_board_opens_on_the_map_last_driven_with_the_top_ten_and_the_own_place_and_follows_the_keys()
    {
        using var server = EmbeddedServer.Start(IPAddress.Loopback);
        var boards = server.Server.Leaderboards;
        // Scores fall by 500 from 10,000, so the tenth row is oyuncu9 with 5,500. All eleven lie
        // above Deniz's 1,234, which puts that player at place 12, outside the ten rows.
        for (int i = 0; i < 11; i++) await boards.SubmitAsync("oyunsahnesi2", "oyuncu" + i, 10_000 - i * 500, (byte)(i % 3), 0);
        await boards.SubmitAsync("oyunsahnesi2", "Deniz", 1234, 1, 0);
        // A far higher score on another map must not show on the first page, and it is the only
        // entry on its own.
        await boards.SubmitAsync("oyunsahnesi1", "Deniz", 99_999, 2, 0);
        var made = new LeaderboardClient[1];
        using var m = Menu(server.Port, made);
        // The array is filled only once Menu has run. Disposal goes in reverse order: client,
        // menu, then server.
        using var client = made[0];

        Click(m, "Canvas/marketbutonu/skortablosubutonu");
        Until(m, () => Text(m, "satırlar/satır1/isim").Length > 0, "the first page");
        Assert.Equal("1. | oyuncu0 | 10,000 | POLİS ARABASI", Row(m, 1));
        Assert.Equal("10. | oyuncu9 | 5,500 | POLİS ARABASI", Row(m, 10));
        Assert.Equal("SIRAN: 12  (1,234)", Text(m, "sıram"));
        Assert.Equal("", Text(m, "satırlar/durum"));
        var ui = (UiSystem)m.Engine.Ui!;
        // The focus has to start on the open map's button, or the Left key below would not lead to
        // its neighbour.
        Assert.Equal("harita2", ui.Focused?.SceneObject.Name);

        // Left to the harbour and Enter, as the pad's D-pad and A would.
        m.Input.KeyPress(Key.Left);
        m.Frames(2);
        m.Input.KeyPress(Key.Enter);
        // Row 1 showed oyuncu0 until now, so waiting for Deniz cannot succeed on the old page.
        Until(m, () => Text(m, "satırlar/satır1/isim") == "Deniz", "the harbour's page");
        Assert.Equal("1. | Deniz | 99,999 | RALLİ ARABASI", Row(m, 1));
        // The second row was filled on the previous page and must be emptied, since this map has
        // one entry.
        Assert.Equal(" |  |  | ", Row(m, 2));
        Assert.Equal("SIRAN: 1  (99,999)", Text(m, "sıram"));

        m.Input.KeyPress(Key.Escape);
        m.Frames(2);
        Assert.False(m.Object("Canvas/skortablosuekranı").ActiveSelf);
    }

    [Fact]
    public void Without_a_service_the_board_says_so_and_shows_a_waiting_best()
    {
        int port;
        // Starting and stopping a server is a way to get a port number that was just free.
        using (var gone = EmbeddedServer.Start(IPAddress.Loopback)) { port = gone.Port; gone.Stop(); }
        // The port stays taken by a socket that never reads, as a dead host's would: freed, it could go to a parallel
        // test's server, which would answer.
        using var silent = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, port));
        var made = new LeaderboardClient[1];
        using var m = Menu(port, made, timeoutMs: 1000);
        using var client = made[0];
        // Stores a best score of 4321 with its flag set to 1, which marks it as still to be sent.
        m.Store.SetFloat("rekor.oyunsahnesi2", 4321f);
        m.Store.SetInt("rekor.oyunsahnesi2.gönderilecek", 1);
        Click(m, "Canvas/marketbutonu/skortablosubutonu");
        // Only the few frames of the click have passed, so the board must show that it is loading
        // before the 1 s timeout runs out.
        Assert.Equal("YÜKLENİYOR...", Text(m, "satırlar/durum"));
        Until(m, () => Text(m, "satırlar/durum") == "SKOR TABLOSUNA ULAŞILAMADI", "the board gives up");
        Assert.Equal(" |  |  | ", Row(m, 1));
        // With no answer there is no place to show, so the line gives the waiting best from the
        // store instead.
        Assert.Equal("GÖNDERİLMEYİ BEKLİYOR: 4,321", Text(m, "sıram"));
    }
}
