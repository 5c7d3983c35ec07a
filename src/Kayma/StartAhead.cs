using Kayma.Game.Assets;
using Kayma.Platform.Render;

namespace Kayma;

/// <summary>
/// Work the way to the first menu frame needs later, begun on workers before the command line is parsed: SQLite
/// loads while the options, the log and the data folder are read, and the window's and the menu's icons are drawn
/// meanwhile.
/// </summary>
static class StartAhead
{
    static Task? iconWork;
    static Texture? icon;

    public static void Begin(string[] args)
    {
        // Nothing waits for it: the save's opening finds SQLite loaded, or loads it itself (and reports any fault).
        _ = Task.Run(Platform.Store.Store.WarmUp);
        if (!args.Contains("--headless")) iconWork = Task.Run(() => icon = IconTextures.AppIcon(128));
        _ = Task.Run(IconTextures.DrawAhead);
    }

    /// <summary>The icon drawn ahead, or drawn now where none was begun (or it failed).</summary>
    public static Texture Icon() =>
        iconWork is { } work && work.Wait(TimeSpan.FromSeconds(10)) && icon is { } drawn ? drawn : IconTextures.AppIcon(128);
}
