namespace Kayma.Bench;

/// <summary>Managed bytes per headless menu frame, then without the services, then without the UI too.</summary>
static class AllocBench
{
    const int Frames = 600;

    public static void Run()
    {
        // Set up: a fresh data folder with a name, so the menu skips its name prompt.
        var dir = Path.Combine(Path.GetTempPath(), "kayma-alloc-" + Guid.NewGuid().ToString("N"));
        using var store = Kayma.Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench");
        using var session = GameSession.Create(new GameOptions { Headless = true, Seed = 1 }, store);
        var e = session.Engine;
        e.Scenes.LoadNow(Kayma.Game.GameSetup.MenuScene);
        for (int i = 0; i < 200; i++) e.RunFrame();

        // Measure: the whole frame, then with parts taken out.
        Console.WriteLine($"headless menu: {BytesPerFrame(e):0.0} bytes per frame");
        var services = e.Services.ToList(); e.Services.Clear();
        Console.WriteLine($"  without services: {BytesPerFrame(e):0.0}");
        var ui = e.Ui; e.Ui = null;
        Console.WriteLine($"  without services and UI: {BytesPerFrame(e):0.0}");
        e.Ui = ui; e.Services.AddRange(services);
    }

    static double BytesPerFrame(Kayma.Platform.Engine.Engine e)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) e.RunFrame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }
}
