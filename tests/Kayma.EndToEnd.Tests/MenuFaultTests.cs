/*
 * Replays menu mistakes as scripts against the game executable: an unbought car being driven,
 * typing that turns the camera, prices missed by float rounding, silent refusals and clicks that
 * fall through panels. Most tests prepare a save with Started, which makes a real first run and
 * then overwrites chosen values. Results are read from save.db, the log and JSON dumps of the
 * scene, which must be read before the GameProcess is disposed and its folder deleted.
 */
using static Kayma.EndToEnd.Tests.MenuFlowTests;

namespace Kayma.EndToEnd.Tests;

/// <summary>Faults once seen in the running game, played through the executable.</summary>
public class MenuFaultTests
{
    /// <summary>
    /// Script steps that get a fresh game past its name panel; Started stores a name in the save
    /// instead.
    /// </summary>
    static readonly string[] Name = ["frames 2", "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Deniz", "key Enter press"];

    /// <summary>
    /// The order matters: the first run creates the save and its grants, such as 1000 in para, and
    /// the given values then replace them. Written the other way round, there would be no save to
    /// change.
    /// </summary>
    static GameProcess Started(params (string Key, float Value)[] floats)
    {
        var game = new GameProcess();
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        SetText(game, "oyuncuismi", "Deniz");
        foreach (var (key, value) in floats) SetFloat(game, key, value);
        return game;
    }

    /// <summary>
    /// Dumps lie in the game's data folder, so parallel tests do not share them and they vanish
    /// with it.
    /// </summary>
    static string Dump(GameProcess game, string name) => Path.Combine(game.DataDir, name + ".json");

    [Fact]
    public void A_car_looked_at_but_not_bought_is_never_the_one_driven()
    {
        using var game = Started(("para", 100f));
        // Moves two cars along and quits from the showroom without buying, which must leave the
        // stored choice at 0.
        var quitInShowroom = game.RunHeadless(
            "frames 2", "click Canvas/altmenü/arabalarbutonu", "click Canvas/birsonrakibuton", "click Canvas/birsonrakibuton",
            "frames 2", "quit");
        Assert.True(quitInShowroom.Code == 0, quitInShowroom.Err);
        Assert.Equal(0, game.SavedInt("seçilenaraç"));

        // A save an older game left on the rally car: the menu starts on the police car, and so does the drive.
        Set(game, "seçilenaraç", "int", 2L);
        // The garage and the map are dumped in one run, so the car offered in the menu can be
        // compared with the one that is driven.
        var drive = game.RunHeadless(
            "frames 2", "click Canvas/altmenü/arabalarbutonu", "frames 2", "dump " + Dump(game, "garage"), "click Canvas/geriçık",
            "click Canvas/altmenü/tekoyuncubutonu", "await Canvas/butonlar/duraklat 120", "frames 2", "dump " + Dump(game, "map"), "quit");
        Assert.True(drive.Code == 0, drive.Err);
        var garage = File.ReadAllText(Dump(game, "garage"));
        Assert.Contains("\"text\": \"POLİS ARABASI\"", garage);
        Assert.Contains("\"text\": \"KULLANIMDA\"", garage);
        var map = File.ReadAllText(Dump(game, "map"));
        // The driven car is recognised by its object path; the rally car's absence is checked too,
        // since finding the police car alone would not rule out both being in the scene.
        Assert.Contains("\"path\": \"polis arabası\"", map);
        Assert.DoesNotContain("\"path\": \"ralli arabası\"", map);
        Assert.Equal(0, game.SavedInt("seçilenaraç"));
    }

    [Fact]
    public void Keys_held_while_a_name_is_typed_do_not_turn_the_showroom_camera()
    {
        using var game = new GameProcess();
        var (code, _, err) = game.RunHeadless(
            "frames 2", "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Wasd",
            "key W down", "key A down", "frames 40", "key W up", "key A up",
            "key Enter press",
            // Once the name is done the same keys orbit again.
            "frames 2", "key D down", "frames 20", "key D up", "quit");
        Assert.True(code == 0, err);
        // The name must be exactly what was typed: W and A held for 40 frames add no letters to
        // it.
        Assert.Equal(("text", (object)"Wasd"), game.Saved("oyuncuismi"));
        // The exact -18 shows that W did not tilt the camera during typing. D, pressed after
        // Enter, must change the heading alone, and the bound of 5 proves that the keys work
        // again.
        Assert.Equal(-18f, game.SavedFloat("rotasyonx"));
        Assert.True(game.SavedFloat("rotasyony") > 5f, $"heading {game.SavedFloat("rotasyony")}");
    }

    [Fact]
    public void Drift_score_gathered_to_a_hair_below_the_price_buys_as_shown()
    {
        // 500 steps of 0.2 in 32-bit floats: 99.9996, shown "100.0".
        using var game = Started(("driftskoru", 99.99962f), ("yakıtkayıt", 1f));
        // The price is 100 and the score falls short by 0.00038, which one decimal place hides.
        // The purchase must go through, raise the fuel from 1 to 3 and leave the score at exactly
        // 0, not slightly below it.
        var red = game.RunHeadless(
            "frames 2", "dump " + Dump(game, "before"), "click Canvas/marketbutonu/marketaçbutonu",
            "click Canvas/marketekranı/panel/kırmızıyakıtbutonu", "frames 2", "dump " + Dump(game, "after"), "quit");
        Assert.True(red.Code == 0, red.Err);
        Assert.Contains("\"text\": \"100.0\"", File.ReadAllText(Dump(game, "before")));
        Assert.Equal(3f, game.SavedFloat("yakıtkayıt"), 4);
        Assert.Equal(0f, game.SavedFloat("driftskoru"));
        Assert.DoesNotContain("yeterli miktarda ds yok", game.LogText);
        Assert.Contains("\"text\": \"0.0\"", File.ReadAllText(Dump(game, "after")));

        // 1250 steps: 249.997, shown "250.0", pays the second exchange.
        SetFloat(game, "driftskoru", 249.99733f);
        // Clears the money from the first run, so the 1000 found afterwards can come from nothing
        // but the exchange.
        SetFloat(game, "para", 0f);
        var exchange = game.RunHeadless(
            "frames 2", "click Canvas/üstbar/drift/dönüşümbutonu", "click Canvas/dönüşümekranı/panel/ikincidönüşümbutonu", "frames 2", "quit");
        Assert.True(exchange.Code == 0, exchange.Err);
        Assert.Equal(1000f, game.SavedFloat("para"));
        Assert.Equal(0f, game.SavedFloat("driftskoru"));
    }

    [Fact]
    public void A_refused_purchase_shows_a_toast_in_the_running_game()
    {
        // One below the price of 500, the closest whole amount that must still be refused.
        using var game = Started(("para", 499f));
        var (code, _, err) = game.RunHeadless(
            "frames 2", "click Canvas/marketbutonu/marketaçbutonu", "click Canvas/marketekranı/panel/sarıyakıtbutonu",
            "frames 2", "dump " + Dump(game, "toast"), "wait 3", "dump " + Dump(game, "faded"), "quit");
        Assert.True(code == 0, err);
        // The dump taken two frames after the click must hold the message, and the log and the
        // untouched 499 show that the purchase itself was refused.
        var toast = File.ReadAllText(Dump(game, "toast"));
        Assert.Contains("\"text\": \"YETERLİ PARAN YOK: 500 GEREKLİ\"", toast);
        Assert.Contains("yeterli miktarda dp yok", game.LogText);
        Assert.Equal(499f, game.SavedFloat("para"));
    }

    [Fact]
    public async Task A_press_lands_only_on_what_is_on_top_and_a_hidden_control_takes_no_click()
    {
        // One server serves both games below; each has its own data folder and starts without a
        // name, hence the Name steps in lobby.
        using var server = await ServerHostProcess.StartAsync(["--metrics-port", "0"]);
        string[] online = ["--headless", "--server", $"127.0.0.1:{server.Port}"];
        // Waits for the loading screen to appear and then to go. Without the first wait, the
        // second could be met before loading had begun.
        string[] lobby = [.. Name, "click Canvas/altmenü/çokoyuncubutonu", "await Canvas/arkaplan/yüklemeekranı 120", "await !Canvas/arkaplan/yüklemeekranı 120"];

        // The creation panel is still closed: its field's spot shows PLAY FAST, which must not be pressed for it.
        using var hidden = new GameProcess();
        hidden.ExpectError("is hidden");
        // The 30 frames after the click leave time for a wrongly pressed PLAY FAST to create a
        // room, which the log check below would reveal.
        var refused = hidden.Run(online, [.. lobby, "click Canvas/arkaplan/odakurmaekranı/odaismigirişi", "frames 30", "quit"]);
        Assert.NotEqual(0, refused.Code);
        Assert.Contains("'Canvas/arkaplan/odakurmaekranı/odaismigirişi' is hidden", refused.Err);
        Assert.DoesNotContain("oda kurulmamış oluşturuldu ve girildi", hidden.LogText);

        // Right after the panel appears, a click lands in it and not on what it covers.
        using var game = new GameProcess();
        // The click follows the await with no frames between, the moment when a press could still
        // reach the controls under the new panel.
        var run = game.Run(online,
        [
            .. lobby, "click Canvas/arkaplan/anaseçeneklerekranı/odakurmabutonu",
            "await Canvas/arkaplan/odakurmaekranı/odaismigirişi 120", "click Canvas/arkaplan/odakurmaekranı/odaismigirişi",
            "type Drifters", "frames 30", "dump " + Dump(game, "create"), "quit",
        ]);
        Assert.True(run.Code == 0, run.Err);
        // The typed text in the dump proves that the field got the focus; the two log checks prove
        // that nothing beneath it was pressed as well.
        Assert.Contains("\"text\": \"Drifters\"", File.ReadAllText(Dump(game, "create")));
        Assert.DoesNotContain("oda kurulmamış oluşturuldu ve girildi", game.LogText);
        Assert.DoesNotContain("rastgele harita", game.LogText);
    }
}
