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
