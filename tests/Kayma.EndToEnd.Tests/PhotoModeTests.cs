namespace Kayma.EndToEnd.Tests;

public class PhotoModeTests
{
    // Three photos of one frozen moment: plain, black and white at the window's size, then plain at twice it.
    [WindowedFact]
    public void Photos_are_saved_at_the_window_size_or_twice_it_through_their_filter()
    {
        using var game = new GameProcess();
        var (code, _, err) = game.Run(["--seed", "3", "--scene", "oyunsahnesi1"],
            "frames 5", "key W down", "wait 2", "key W up", "key P press", "frames 3",
            "key Enter press", "frames 2",
            "key F press", "key F press", "frames 2", "key Enter press", "frames 2",
            "key F press", "key G press", "frames 2", "key Enter press", "frames 2", "quit");
        Assert.True(code == 0, err);
        Assert.Equal(3, Directory.GetFiles(Path.Combine(game.DataDir, "photos"), "kayma-*.png").Length);
        // In the order they were taken, as the log says where each went.
        var photos = game.LogText.Split('\n').Where(l => l.StartsWith("INFO photo saved: ", StringComparison.Ordinal))
            .Select(l => l["INFO photo saved: ".Length..].Trim()).ToArray();
        Assert.Equal(3, photos.Length);
        Assert.All(photos, p => Assert.Matches(@"photos/kayma-\d{8}-\d{6}(-\d)?\.png$", p));

        var plain = WindowedSmokeTests.Load(photos[0], out int w, out int h);
        var grey = WindowedSmokeTests.Load(photos[1], out int gw, out int gh);
        WindowedSmokeTests.Load(photos[2], out int bw, out int bh);
        Assert.Equal((w, h), (gw, gh));
        Assert.Equal((2 * w, 2 * h), (bw, bh));
        Assert.True(w >= 640 && h >= 360, $"{w}x{h}");
        Assert.Equal(2, game.SavedInt("fotoğrafboyutu"));
        // The plain photo has colour (the sky, the lights); through the filter every pixel is grey.
        Assert.Contains(plain, p => Math.Abs(p.R - p.B) > 30);
        Assert.All(grey, p => Assert.True(Math.Abs(p.R - p.G) <= 2 && Math.Abs(p.G - p.B) <= 2, $"{p.R},{p.G},{p.B}"));
    }
}
