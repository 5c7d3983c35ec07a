using System.Text.Json;
using Kayma.TestSupport;

namespace Kayma.EndToEnd.Tests;

/// <summary>The real game against a standalone kayma-server: a drift's best chain on the server's public board.</summary>
public class LeaderboardTests
{
    [Fact]
    public async Task A_drifted_best_chain_is_listed_by_the_servers_board_page()
    {
        int http = FreePort.Tcp();
        using var server = await ServerHostProcess.StartAsync(["--metrics-port", http.ToString()]);
        using var game = new GameProcess();
        // In real time, as a player would: the drive's connection is up for all of the drive, so the chain goes live.
        // The chain goes with its drive's replay once the drive is over.
        var (code, _, err) = game.Run(["--headless", "--realtime", "--seed", "3", "--server", $"127.0.0.1:{server.Port}"], DriftAndBack(3));
        Assert.True(code == 0, $"{err}\n{game.LogText}");

        var map = (string)game.Saved("sonharita")!.Value.Value;
        float best = game.SavedFloat("rekor." + map);
        Assert.True(best > 0f, $"no chain banked on {map}:\n{game.LogText}");
        Assert.Contains($"INFO skor tablosuna gönderildi: {map} {best}", game.LogText);
        Assert.Equal(0, game.SavedInt($"rekor.{map}.gönderilecek"));

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        using var board = JsonDocument.Parse(await client.GetStringAsync($"http://127.0.0.1:{http}/leaderboards/{map}"));
        var row = Assert.Single(board.RootElement.EnumerateArray());
        Assert.Equal(1, row.GetProperty("rank").GetInt32());
        Assert.Equal("Ayşe", row.GetProperty("name").GetString());
        Assert.Equal(best, row.GetProperty("score").GetSingle());
        Assert.Equal(game.SavedInt($"rekor.{map}.araç"), row.GetProperty("car").GetInt32());
        Assert.DoesNotContain("ERROR", game.LogText);
    }

    /// <summary>
    /// As a player would, in real time: a name, a single-player drive with a held slide, back to the menu, then
    /// <paramref name="seconds"/> there for the board's answers before quitting.
    /// </summary>
    internal static string[] DriftAndBack(int seconds) =>
    [
        "frames 2",
        "click Canvas/oyuncuismigirişekranı/panel/isimgirişi",
        "type Ayşe",
        "key Enter press",
        "click Canvas/altmenü/tekoyuncubutonu",
        "wait 2",
        // Throttle, then a handbrake flick into a held right-hand slide.
        "key W down", "wait 3", "key D down", "key Space down", "wait 0.4", "key Space up", "wait 8", "key D up", "key W up",
        "wait 4",
        "key Escape press",
        "click Canvas/duraklatmenü/panel/anamenü",
        "await Canvas/altmenü 120",
        $"wait {seconds}",
        "quit",
    ];
}
