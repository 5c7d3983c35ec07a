using Raylib_cs;

namespace Kayma.EndToEnd.Tests;

/// <summary>The real window under a (virtual) display: the menu is drawn, with its labels.</summary>
public class WindowedSmokeTests
{
    [WindowedFact]
    public void The_menu_draws_its_stage_and_labels_in_a_real_window()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.DataDir, "menu.png");
        var (code, _, err) = game.Run(["--seed", "3"],
            "frames 5", "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Deniz", "key Enter press",
            "frames 20", "screenshot " + shot, "quit");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var pixels = Load(shot, out int w, out int h);
        // Not blank: the picture varies.
        double mean = pixels.Average(p => Luma(p));
        double variance = pixels.Average(p => (Luma(p) - mean) * (Luma(p) - mean));
        Assert.True(variance > 100, $"the screenshot looks blank (variance {variance:0.0})");
        // The wallet bar's labels: light text in the top tenth of the picture, and the orange logo.
        int bright = 0, orange = 0;
        for (int y = 0; y < h / 10; y++)
        for (int x = 0; x < w; x++)
        {
            var p = pixels[y * w + x];
            if (p.R > 220 && p.G > 220 && p.B > 220) bright++;
            if (p.R > 200 && p.G is > 80 and < 160 && p.B < 80) orange++;
        }
        Assert.True(bright > 200, $"no label text in the top bar ({bright} light pixels)");
        Assert.True(orange > 200, $"no logo in the top bar ({orange} orange pixels)");
    }

    // Every part of the top bar lies under the settings and their screen panel: none may stay bright over them.
    [WindowedFact]
    public void Over_the_settings_screen_panel_every_part_of_the_top_bar_dims_alike()
    {
        using var game = new GameProcess();
        string before = Path.Combine(game.DataDir, "before.png"), after = Path.Combine(game.DataDir, "after.png");
        var (code, _, err) = game.Run(["--seed", "3"],
            "frames 5", "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Deniz", "key Enter press",
            "frames 20", "screenshot " + before, "click Canvas/altmenü/ayarlarbutonu", "click Canvas/ayarlarmenüsü/panel/ekranbutonu",
            "frames 20", "screenshot " + after, "quit");
        Assert.True(code == 0, err);
        var open = Load(before, out int w, out int h);
        var covered = Load(after, out _, out _);
        // The logo, the name, the drift, money and fuel chips, as shares of the window's width along the bar.
        (string Part, double X0, double X1)[] parts = [("logo", 0.025, 0.18), ("name", 0.2, 0.45), ("drift", 0.48, 0.67), ("money", 0.685, 0.84), ("fuel", 0.855, 0.98)];
        foreach (var (part, x0, x1) in parts)
        {
            double Brightest(Color[] px)
            {
                double most = 0;
                for (int y = (int)(h * 0.01); y < (int)(h * 0.1); y++)
                    for (int x = (int)(w * x0); x < (int)(w * x1); x++) most = Math.Max(most, Luma(px[y * w + x]));
                return most;
            }
            double shown = Brightest(open), dimmed = Brightest(covered);
            Assert.True(shown > 120, $"the {part} does not show in the top bar ({shown:0})");
            Assert.True(dimmed < shown * 0.3, $"the {part} stays bright over the panels: {dimmed:0} against {shown:0}");
        }
    }

    internal static double Luma(Color p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

    internal static unsafe Color[] Load(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var colors = Raylib.LoadImageColors(image);
            var result = new Span<Color>(colors, width * height).ToArray();
            Raylib.UnloadImageColors(colors);
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
