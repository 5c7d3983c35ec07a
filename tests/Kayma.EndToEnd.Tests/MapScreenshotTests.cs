/*
 * Plays a drive on each map in a window, takes one screenshot per quality setting and tests the
 * pixels by simple statistics instead of a reference image. A short headless run makes the save,
 * which is then edited directly to fix the car and the starting quality. The script slides, takes
 * the first shot, raises the quality through the pause menu and takes the second.
 */
using Microsoft.Data.Sqlite;
using static Kayma.EndToEnd.Tests.WindowedSmokeTests;

namespace Kayma.EndToEnd.Tests;

/// <summary>Each map in a real window, sliding with smoke, at quality index 0 and then 3 set through the settings panel.</summary>
public class MapScreenshotTests
{
    [WindowedTheory]
    [InlineData("oyunsahnesi1")]
    [InlineData("oyunsahnesi2")]
    [InlineData("oyunsahnesi3")]
    public void A_map_draws_the_scene_and_the_hud_at_low_and_high_quality(string map)
    {
        using var game = new GameProcess();
        // Creates save.db with its settings table, which the INSERT below needs.
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        using (var db = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO settings(key, kind, value) VALUES ('seçilenaraç', 'int', 2), ('kaliteayarıkaydet', 'int', 0)";
            cmd.ExecuteNonQuery();
        }
        string low = Path.Combine(game.DataDir, "q0.png"), high = Path.Combine(game.DataDir, "q3.png");
        // The first shot is taken while throttle, steering and handbrake are still held, so the
        // car is in its slide. The keys are released before the menus are clicked.
        var (code, _, err) = game.Run(["--seed", "3", "--scene", map],
            "wait 1.6", "key W down", "wait 2.5", "key D down", "key Space down", "wait 0.5", "screenshot " + low,
            "key Space up", "key D up", "key W up",
            "click Canvas/butonlar/duraklat", "click Canvas/duraklatmenü/panel/ayarlar", "select Canvas/ayarlarmenüsü/panel/kalite 3",
            "click Canvas/ayarlarmenüsü/panel/kapat", "click Canvas/duraklatmenü/panel/devam",
            "key W down", "wait 1", "screenshot " + high, "quit");
        Assert.True(code == 0, err);
        Assert.Equal(3, game.SavedInt("kaliteayarıkaydet"));
        // The dropdown's index 3 is logged as level 5: the saved number and the logged one are
        // different scales.
        Assert.Contains("INFO quality level 5", game.LogText);
        foreach (var shot in new[] { low, high })
        {
            var pixels = Load(shot, out int w, out int h);
            double mean = pixels.Average(p => Luma(p));
            // A frame of one colour has variance 0; 100 means a standard deviation of 10 in
            // brightness.
            double variance = pixels.Average(p => (Luma(p) - mean) * (Luma(p) - mean));
            Assert.True(variance > 100, $"{Path.GetFileName(shot)} looks blank (variance {variance:0.0})");
            // The orange pause button in the top right corner of the HUD.
            int orange = 0;
            // Searches the top sixth and the rightmost tenth, so the button is found at any window
            // size. At 1280 by 720 that is rows 0 to 119 and columns 1152 to 1279.
            for (int y = 0; y < h / 6; y++)
                for (int x = w * 9 / 10; x < w; x++)
                {
                    var p = pixels[y * w + x];
                    if (p.R > 200 && p.G is > 80 and < 170 && p.B < 90) orange++;
                }
            Assert.True(orange > 300, $"{Path.GetFileName(shot)}: no pause button ({orange} orange pixels)");
        }
    }
}
