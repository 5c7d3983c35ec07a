using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

public class MenuFlowTests
{
    [Fact]
    public void Clicking_an_exchange_through_the_ui_trades_drift_score_for_money_in_the_save()
    {
        using var game = new GameProcess();
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        SetFloat(game, "driftskoru", 320f);

        var (code, _, err) = game.RunHeadless(
            "frames 2",
            // A fresh player names themselves first; the panel closes on Enter.
            "click Canvas/oyuncuismigirişekranı/panel/isimgirişi",
            "type Gülşen",
            "key Enter press",
            "click Canvas/üstbar/drift/dönüşümbutonu",
            "click Canvas/dönüşümekranı/panel/ikincidönüşümbutonu",
            // Too little left for the third tier: nothing happens.
            "click Canvas/dönüşümekranı/panel/üçüncüdönüşümbutonu",
            "frames 2",
            "dump " + Path.Combine(game.DataDir, "dump.json"),
            "quit");
        Assert.True(code == 0, err);
        Assert.Equal(2000f, game.SavedFloat("para"));
        Assert.Equal(70f, game.SavedFloat("driftskoru"));
        Assert.Equal(10f, game.SavedFloat("yakıtkayıt"));
        Assert.Equal(1, game.SavedInt("kaliteayarıkaydet"));
        Assert.Equal(("text", (object)"Gülşen"), game.Saved("oyuncuismi"));
        var dump = File.ReadAllText(Path.Combine(game.DataDir, "dump.json"));
        Assert.Contains("\"text\": \"2,000\"", dump);
        Assert.Contains("\"text\": \"Gülşen\"", dump);
    }

    static void SetFloat(GameProcess game, string key, float value)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO settings(key, kind, value) VALUES ($k, 'float', $v)";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$v", (double)value);
        cmd.ExecuteNonQuery();
    }
}
