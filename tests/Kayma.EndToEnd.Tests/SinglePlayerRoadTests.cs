/*
 * Runs the game as a separate process on scripted input and judges it by its exit code, its log, a
 * scene dump and the values left in save.db. Each test starts the game twice on one data
 * directory: a short first run leaves a save behind, and the second run plays the scenario on top
 * of it.
 */
using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

public class SinglePlayerRoadTests
{
    [Fact]
    public void Menu_to_a_map_drive_burn_fuel_pause_and_back_to_the_menu()
    {
        using var game = new GameProcess();
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        // The insert needs the settings table that the run above left behind. Without pooling,
        // disposing the connection really closes the file before the next game process opens it.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO settings(key, kind, value) VALUES ('oyuncuismi', 'text', 'Deniz'), ('seçilenaraç', 'int', 0)";
            cmd.ExecuteNonQuery();
        }

        var dump = Path.Combine(game.DataDir, "map.json");
        // W is held for 5.5 s in all (3 + 1 + 1.5) and D for the last 2.5. The dump comes before
        // the pause, so it shows the map as driven.
        var (code, _, err) = game.RunHeadless(
            "frames 2", "click Canvas/altmenü/tekoyuncubutonu", "frames 2",
            "key W down", "wait 3", "key D down", "key Space down", "wait 1", "key Space up", "wait 1.5", "key D up", "key W up",
            "dump " + dump,
            "click Canvas/butonlar/duraklat", "frames 300",
            "click Canvas/duraklatmenü/panel/anamenü", "frames 3", "quit");
        Assert.True(code == 0, err);

        var map = File.ReadAllText(dump);
        Assert.Contains("\"name\": \"yakıt kontrol\"", map);
        Assert.Contains("\"text\": \"9.9L\"", map);
        Assert.Equal(9.9f, game.SavedFloat("yakıtkayıt"), 3);
        // The pause click would leave 1 here, as the tests below show; leaving through the pause
        // menu has to clear it.
        Assert.Equal(0, game.SavedInt("duraklatbutonabasılsı"));
        Assert.Equal(1000f, game.SavedFloat("para"));
        Assert.DoesNotContain("ERROR", game.LogText);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Esc_pauses_the_drive_and_a_second_Esc_resumes_it(int presses, int storedFlag)
    {
        using var game = new GameProcess();
        // A first start in the menu fills the tank: on an empty one Esc closes the fuel shop first.
        Assert.Equal(0, game.RunHeadless("wait 0.5", "quit").Code);
        var steps = new List<string> { "wait 2" };
        for (int i = 0; i < presses; i++) steps.AddRange(["key Escape press", "frames 3"]);
        steps.Add("quit");
        var (code, _, err) = game.Run(["--headless", "--seed", "3", "--scene", "oyunsahnesi2"], [.. steps]);
        Assert.True(code == 0, err);
        Assert.Equal(storedFlag, game.SavedInt("duraklatbutonabasılsı"));
    }

    [Fact]
    public void The_pause_button_takes_a_click_as_the_first_step_on_a_map()
    {
        using var game = new GameProcess();
        Assert.Equal(0, game.RunHeadless("wait 0.5", "quit").Code);
        // No wait precedes the click, so the button must already be there and respond when the
        // script begins.
        var (code, _, err) = game.Run(["--headless", "--seed", "3", "--scene", "oyunsahnesi1"], "click Canvas/butonlar/duraklat", "frames 2", "quit");
        Assert.True(code == 0, err);
        Assert.Equal(1, game.SavedInt("duraklatbutonabasılsı"));
    }
}
