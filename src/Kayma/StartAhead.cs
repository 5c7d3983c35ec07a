using Kayma.Game.Assets;
using Kayma.Platform.Render;

namespace Kayma;

/// <summary>
/// Work the way to the first menu frame needs later, begun on a thread of its own before the command line is
/// parsed: SQLite loads while the options, the log and the data folder are read, and the window's and the menu's
/// icons are drawn on the pool meanwhile.
/// </summary>
static class StartAhead
{
    static volatile Task? iconWork;
    // Set once the icon's work is begun (or was not asked for); null where nothing was begun (tests, benches).
    static ManualResetEventSlim? started;
    static Texture? icon;

    public static void Begin(string[] args)
    {
        bool windowed = !args.Contains("--headless");
        // Starting the pool and loading the assemblies these reach cost the main thread some 10 ms: a thread of
        // its own does both, and the main thread goes on to the command line at once.
        started = new ManualResetEventSlim();
        var starter = new Thread(() => Start(windowed)) { IsBackground = true, Name = "start ahead" };
        starter.Start();
    }

    static void Start(bool windowed)
    {
        if (windowed) iconWork = Task.Run(() => icon = IconTextures.AppIcon(128));
        _ = Task.Run(IconTextures.DrawAhead);
        started!.Set();
        // Nothing waits for it: the save's opening finds SQLite loaded, or loads it itself and reports the fault
        // that this thread, which has no one to tell, leaves to it.
        try { Platform.Store.Store.WarmUp(); }
        catch (Exception) { }
    }

    /// <summary>The icon drawn ahead, or drawn now where none was begun (or it failed).</summary>
    public static Texture Icon() =>
        started is { } begun && begun.Wait(TimeSpan.FromSeconds(10)) && iconWork is { } work && work.Wait(TimeSpan.FromSeconds(10)) && icon is { } drawn ? drawn : IconTextures.AppIcon(128);
}
