/*
 * Starts a server that uses the game executable as its verifier, plays against it, then compares
 * the client's log, its save and the board served over HTTP. The map and best score of the first
 * run carry over into the second half, which edits save.db between two runs on the same data
 * directory.
 */
using System.Globalization;
using System.Text.Json;
using Kayma.TestSupport;
using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

/// <summary>A kayma-server that verifies replays in the real game: a driven best counts, the same replay behind a raised score does not.</summary>
public class VerifiedBoardTests
{
    [Fact]
    public async Task A_driven_best_counts_once_the_game_verifies_its_replay_and_a_forged_score_with_it_is_refused()
    {
        // Chosen up front because both the server's arguments and the board requests need it; the
        // game itself connects to server.Port.
        int http = FreePort.Tcp();
        using var server = await ServerHostProcess.StartAsync(["--metrics-port", http.ToString(CultureInfo.InvariantCulture), "--verifier", GameProcess.Executable]);
        using var game = new GameProcess();
        string[] online = ["--headless", "--realtime", "--seed", "3", "--server", $"127.0.0.1:{server.Port}"];
        // The chain goes with its replay, and counts once a game process has replayed it.
        var (code, _, err) = game.Run(online, LeaderboardTests.DriftAndBack(40));
        Assert.True(code == 0, $"{err}\n{game.LogText}");
        var map = (string)game.Saved("sonharita")!.Value.Value;
        float best = game.SavedFloat("rekor." + map);
        Assert.True(best > 0f, $"no chain banked on {map}:\n{game.LogText}");
        Assert.True(game.LogText.Contains($"INFO skor tablosuna gönderildi: {map} {best}", StringComparison.Ordinal), game.LogText);
        Assert.Equal(1, game.SavedInt($"rekor.{map}.tekrar"));
        Assert.Equal(["Ayşe " + best.ToString(CultureInfo.InvariantCulture)], await Board(http, map));

        // The same true replay behind a score it never banked.
        float forged = best + 1000f;
        using (var db = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Only the score and its to-send flag change; the replay entry stays as the first run
            // left it. Invariant formatting matters: under a culture with a decimal comma, 1300.5
            // would become two SQL values.
            cmd.CommandText = $"INSERT OR REPLACE INTO settings(key, kind, value) VALUES ('rekor.{map}', 'float', {forged.ToString(CultureInfo.InvariantCulture)}), ('rekor.{map}.gönderilecek', 'int', 1)";
            cmd.ExecuteNonQuery();
        }
        (code, _, err) = game.Run(online, "frames 2", "wait 40", "quit");
        Assert.True(code == 0, $"{err}\n{game.LogText}");
        Assert.True(game.LogText.Contains($"skor tablosu reddetti: {map} {forged}: the replay's best chain is {best.ToString(CultureInfo.InvariantCulture)}", StringComparison.Ordinal), game.LogText);
        // A refusal also clears the flag, so the score is not left queued.
        Assert.Equal(0, game.SavedInt($"rekor.{map}.gönderilecek"));
        Assert.Equal(["Ayşe " + best.ToString(CultureInfo.InvariantCulture)], await Board(http, map));
    }

    /// <summary>
    /// Returns one "name score" string per row, in the server's order. The score is read as a float
    /// and formatted like the expected value, so the texts compare exactly. An HTTP error status
    /// throws and fails the test.
    /// </summary>
    static async Task<string[]> Board(int http, string map)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        using var board = JsonDocument.Parse(await client.GetStringAsync($"http://127.0.0.1:{http}/leaderboards/{map}"));
        return [.. board.RootElement.EnumerateArray().Select(r => r.GetProperty("name").GetString() + " " + r.GetProperty("score").GetSingle().ToString(CultureInfo.InvariantCulture))];
    }
}
