using System.CommandLine;
using Kayma;
using Kayma.Game.Assets;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

StartTrace.Mark("main");
StartAhead.Begin(args);

var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save file and the log (default: KAYMA_DATA_DIR, else $XDG_DATA_HOME/kayma)" };
var log = new Option<string?>("--log") { Description = "Log file (default: kayma.log in the data folder)" };
var scene = new Option<string?>("--scene") { Description = "Scene to start in (default: menü)" };
var headless = new Option<bool>("--headless") { Description = "No window and no sound device; fixed 1/60 s frames as fast as they run" };
var realtime = new Option<bool>("--realtime") { Description = "Pace headless frames to the wall clock" };
var script = new Option<string?>("--script") { Description = "Run the steps of a script file (wait, frames, click, hold, type, key, select, drag, screenshot, dump, quit)" };
var server = new Option<string?>("--server") { Description = "HOST:PORT of the multiplayer and chat service (default: an embedded one on 127.0.0.1)" };
var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, for repeatable runs" };
var replay = new Option<string?>("--replay") { Description = "Play a replay file: chase, orbit, trackside and free cameras, pause, speed and a timeline" };
var verify = new Option<bool>("--verify") { Description = "With --replay: re-simulate headless and check every hash (exit 0 same, 3 diverged, 2 unreadable file)" };
var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon to FILE as a 256x256 PNG and exit (for the desktop's menus)" };

var root = new RootCommand("Kayma: a car-drifting game") { dataDir, log, scene, headless, realtime, script, server, seed, replay, verify, writeIcon };
root.SetAction(parse => parse.GetValue(writeIcon) is { } iconFile ? WriteIcon(iconFile) : GameHost.Run(new GameOptions
{
    DataDir = parse.GetValue(dataDir),
    LogFile = parse.GetValue(log),
    Scene = parse.GetValue(scene),
    Headless = parse.GetValue(headless),
    Realtime = parse.GetValue(realtime),
    ScriptFile = parse.GetValue(script),
    Server = parse.GetValue(server),
    Seed = parse.GetValue(seed),
    Replay = parse.GetValue(replay),
    Verify = parse.GetValue(verify),
}));
var exit = root.Parse(args).Invoke();
StartTrace.Mark("exit");
StartTrace.Write();
return exit;

static int WriteIcon(string file)
{
    if (TexturePng.Save(IconTextures.AppIcon(256), file)) return 0;
    Console.Error.WriteLine($"kayma: cannot write the icon to {file}");
    return 1;
}
