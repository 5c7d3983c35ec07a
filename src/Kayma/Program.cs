/*
 * Starts the game from its command line, either writing the icon file or hosting the game, and
 * saves the start trace before returning the exit code.
 */
using Kayma;
using Kayma.Game.Assets;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

StartTrace.Mark("main");
StartAhead.Begin(args);

var exit = GameCommandLine.Run(args, options => options.WriteIcon is { } iconFile ? WriteIcon(iconFile) : GameHost.Run(options));
StartTrace.Mark("exit");
StartTrace.Write();
return exit;

static int WriteIcon(string file)
{
    if (TexturePng.Save(IconTextures.AppIcon(256), file)) return 0;
    Console.Error.WriteLine($"kayma: cannot write the icon to {file}");
    return 1;
}
