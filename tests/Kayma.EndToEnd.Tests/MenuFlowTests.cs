/*
 * Plays the menus from outside: a test runs the game headless with a script of clicks, keys and
 * waits, lets it quit, then checks the save database, a scene dump or the log. State passes from
 * one run to the next through the save of the same GameProcess. The Set helpers write to that save
 * directly between runs, so a test can begin with a chosen amount of money or score. They insert
 * into a table they do not create, so a first run of the game has to come before them.
 */
using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

public class MenuFlowTests
{
    [Fact]
    public void Clicking_an_exchange_through_the_ui_trades_drift_score_for_money_in_the_save()
    {
        using var game = new GameProcess();
        // This run is here for its side effect: it leaves a save with the settings table that
        // SetFloat inserts into.
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        // 320 pays for the second tier, which takes 250 and gives 2000, and leaves 70. The click
        // on the third tier must then change neither figure, so the asserts below expect exactly
        // 2000 and 70.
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
        // Saved hands back the kind along with the value. The cast to object gives the expected
        // tuple the same type as the actual one.
        Assert.Equal(("text", (object)"Gülşen"), game.Saved("oyuncuismi"));
        var dump = File.ReadAllText(Path.Combine(game.DataDir, "dump.json"));
        // Money in the separators of the language (Turkish here), not of the machine's culture.
        Assert.Contains("\"text\": \"2.000\"", dump);
        Assert.Contains("\"text\": \"Gülşen\"", dump);
    }

    const string Named = "oyuncuismi";

    /// <summary>A save that has been through a first start, with a name and the given money.</summary>
    static GameProcess Started(float money)
    {
        // The caller owns the returned process and disposes it. If a step in here fails, the test
        // ends before it is handed over.
        var game = new GameProcess();
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        SetFloat(game, "para", money);
        // With a name already stored, the scripts of the tests that start here go straight to the
        // menu buttons and do not fill in the name panel.
        SetText(game, Named, "Deniz");
        return game;
    }

    /// <summary>
    /// The car costs 15345. From 20000 the purchase leaves 4655; 15000 is 345 short, so the money
    /// and the ownership flag must stay as they were.
    /// </summary>
    [Theory]
    [InlineData(20000f, true)]
    [InlineData(15000f, false)]
    public void Buying_a_car_in_the_showroom_needs_enough_money(float money, bool bought)
    {
        using var game = Started(money);
        var (code, _, err) = game.RunHeadless(
            "frames 2", "click Canvas/altmenü/arabalarbutonu", "click Canvas/birsonrakibuton",
            "click Canvas/satınalbutonu", "frames 2", "quit");
        Assert.True(code == 0, err);
        Assert.Equal(bought ? money - 15345f : money, game.SavedFloat("para"));
        Assert.Equal(bought ? 1 : 0, game.SavedInt("araç1satınalındı"));
        Assert.Equal(bought ? 1 : 0, game.SavedInt("aracıkullan"));
        // Quitting on a car not bought leaves the car in use selected, never the one looked at.
        Assert.Equal(bought ? 1 : 0, game.SavedInt("seçilenaraç"));
    }

    [Fact]
    public void Leaving_the_showroom_on_a_car_not_owned_shows_the_car_in_use_again()
    {
        // 100 is far below the price of a car, and the script never presses the buy button, so
        // both indices must still be 0 after stepping two cars along and going back.
        using var game = Started(100f);
        var (code, _, err) = game.RunHeadless(
            "frames 2", "click Canvas/altmenü/arabalarbutonu", "click Canvas/birsonrakibuton", "click Canvas/birsonrakibuton",
            "click Canvas/geriçık", "frames 2", "quit");
        Assert.True(code == 0, err);
        Assert.Equal(0, game.SavedInt("seçilenaraç"));
        Assert.Equal(0, game.SavedInt("aracıkullan"));
    }

    [Fact]
    public void The_name_and_the_quality_survive_a_restart_and_the_quality_sets_the_engine_level()
    {
        // A bare GameProcess rather than Started, because the name has to be entered through the
        // panel for this test to show that it is kept.
        using var game = new GameProcess();
        var first = game.RunHeadless(
            "frames 2", "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Şule", "key Enter press",
            "click Canvas/altmenü/ayarlarbutonu", "select Canvas/ayarlarmenüsü/panel/dropdown 3", "frames 2", "quit");
        Assert.True(first.Code == 0, first.Err);
        var dump = Path.Combine(game.DataDir, "again.json");
        // The second script enters nothing, so the name and quality text in its dump come from
        // what the first run stored.
        var second = game.RunHeadless("frames 3", "dump " + dump, "quit");
        Assert.True(second.Code == 0, second.Err);
        // The save holds the dropdown's index, 3, while the log reports engine level 5: the two
        // scales differ and must not be compared directly.
        Assert.Equal(3, game.SavedInt("kaliteayarıkaydet"));
        var text = File.ReadAllText(dump);
        Assert.Contains("\"text\": \"Şule\"", text);
        Assert.Contains("\"text\": \"EN YÜKSEK\"", text);
        Assert.Contains("INFO quality level 5", game.LogText);
    }

    [Fact]
    public void The_language_and_a_key_remapped_in_the_settings_survive_a_restart()
    {
        using var game = Started(0f);
        var first = game.RunHeadless(
            "frames 2", "click Canvas/altmenü/ayarlarbutonu", "select Canvas/ayarlarmenüsü/panel/dil 1",
            "click Canvas/ayarlarmenüsü/panel/kontrollerbutonu", "click Canvas/ayarlarmenüsü/kontrolayarları/panel/tuş.boost",
            "key B press", "frames 2", "quit");
        Assert.True(first.Code == 0, first.Err);
        // The dropdown is picked by index, but the save keeps the language as a code: entry 1 is
        // stored as "en".
        Assert.Equal(("text", (object)"en"), game.Saved("dil"));
        Assert.Equal(("text", (object)"B"), game.Saved("platform.keys.boost"));
        var dump = Path.Combine(game.DataDir, "english.json");
        var second = game.RunHeadless("frames 3", "click Canvas/altmenü/ayarlarbutonu", "frames 2", "dump " + dump, "quit");
        Assert.True(second.Code == 0, second.Err);
        var text = File.ReadAllText(dump);
        Assert.Contains("\"text\": \"SINGLE PLAYER\"", text);
        Assert.Contains("\"text\": \"English\"", text);
        // Finding the English label alone would also pass on a half-translated menu, so the
        // Turkish label for the same button must be absent too.
        Assert.DoesNotContain("\"text\": \"TEK OYUNCU\"", text);
    }

    [Fact]
    public void A_drag_on_the_rotation_area_stores_the_orbit_and_a_drag_on_the_car_does_not()
    {
        using var game = Started(0f);
        var onCar = game.RunHeadless("frames 2", "drag gövde/polis arabası 120 0 0.5", "frames 2", "quit");
        Assert.True(onCar.Code == 0, onCar.Err);
        // Pitch -18 and heading 0 are the values the save must hold after a drag on the car. They
        // are also the baseline for the second run, which uses the same save and must push the
        // heading above 10 and the pitch below -18.
        Assert.Equal(-18f, game.SavedFloat("rotasyonx"));
        Assert.Equal(0f, game.SavedFloat("rotasyony"));
        var onArea = game.RunHeadless("frames 2", "drag showroom/döndürmealanı 120 -60 0.5", "frames 2", "quit");
        Assert.True(onArea.Code == 0, onArea.Err);
        Assert.True(game.SavedFloat("rotasyony") > 10f, $"heading {game.SavedFloat("rotasyony")}");
        Assert.True(game.SavedFloat("rotasyonx") < -18f, $"pitch {game.SavedFloat("rotasyonx")}");
    }

    [Fact]
    public void Watching_a_money_video_to_the_end_pays_250()
    {
        using var game = Started(1000f);
        var (code, _, err) = game.RunHeadless(
            "frames 200", "click Canvas/reklamizlebutonu/reklamizleparabutonu",
            // Game time stands still while the video plays: count frames, not seconds.
            "frames 960", "click AdVideo/Close", "frames 5", "quit");
        Assert.True(code == 0, err);
        // 1000 to start with plus the 250 reward. The close button is clicked only after the 960
        // frames, so the video has ended by then.
        Assert.Equal(1250f, game.SavedFloat("para"));
        // Each event is looked up on its own, so this proves that all four were logged but not in
        // which order.
        foreach (var line in new[] { "RewardedVideoAdOpenedEvent", "RewardedVideoAdStartedEvent", "RewardedVideoAdEndedEvent", "RewardedVideoAdClosedEvent" })
            Assert.Contains("vexa-script: I got " + line, game.LogText);
    }

    internal static void SetText(GameProcess game, string key, string value) => Set(game, key, "text", value);

    /// <summary>
    /// Widened to double, the width of SQLite's REAL; the kind column still says "float".
    /// </summary>
    internal static void SetFloat(GameProcess game, string key, float value) => Set(game, key, "float", (double)value);

    /// <summary>
    /// Call this only between runs, when no game process is using the save. OR REPLACE lets it
    /// overwrite a value the game has already stored, and a missing settings table makes
    /// ExecuteNonQuery throw.
    /// </summary>
    internal static void Set(GameProcess game, string key, string kind, object value)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep save.db open while the next game process starts.
        using var db = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO settings(key, kind, value) VALUES ($k, $kind, $v)";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }
}
