using System.CommandLine;
using System.Globalization;

namespace Kayma;

/// <summary>
/// The game's options. Making System.CommandLine's parser costs some 20 ms of the way to the first menu frame, so
/// a command line of plain options (`--name value`, `--flag`, each once) is read without it; anything else (help,
/// --version, a mistake, another spelling of an option) goes to the parser, which answers as it always has.
/// </summary>
public static class GameCommandLine
{
    static readonly string[] Texts = ["--data-dir", "--log", "--scene", "--script", "--server", "--replay", "--write-icon"];
    static readonly string[] Flags = ["--headless", "--realtime", "--verify"];
    const string SeedName = "--seed";

    /// <summary>The options as the parser would read them, or null where only the parser can say (help, errors, odd spellings).</summary>
    public static GameOptions? TryReadPlain(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return null;
            if (Array.IndexOf(Flags, name) >= 0)
            {
                options = name switch
                {
                    "--headless" => options with { Headless = true },
                    "--realtime" => options with { Realtime = true },
                    _ => options with { Verify = true },
                };
                continue;
            }
            bool text = Array.IndexOf(Texts, name) >= 0;
            if (!text && name != SeedName) return null;
            // A value the parser might read otherwise (an option, a response file, nothing) is left to it.
            if (++i >= args.Count || args[i] is not { Length: > 0 } value || value[0] is '-' or '@') return null;
            if (!text)
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return null;
                options = options with { Seed = seed };
                continue;
            }
            options = name switch
            {
                "--data-dir" => options with { DataDir = value },
                "--log" => options with { LogFile = value },
                "--scene" => options with { Scene = value },
                "--script" => options with { ScriptFile = value },
                "--server" => options with { Server = value },
                "--replay" => options with { Replay = value },
                _ => options with { WriteIcon = value },
            };
        }
        return options;
    }

    /// <summary>The full parser: the options' help texts, --help, --version, and its errors and exit codes.</summary>
    public static RootCommand Parser(Func<GameOptions, int> action)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save file and the log (default: KAYMA_DATA_DIR, else $XDG_DATA_HOME/kayma)" };
        var log = new Option<string?>("--log") { Description = "Log file (default: kayma.log in the data folder)" };
        var scene = new Option<string?>("--scene") { Description = "Scene to start in (default: menü)" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound device; fixed 1/60 s frames as fast as they run" };
        var realtime = new Option<bool>("--realtime") { Description = "Pace headless frames to the wall clock" };
        var script = new Option<string?>("--script") { Description = "Run the steps of a script file (wait, frames, click, hold, type, key, select, drag, screenshot, dump, quit)" };
        var server = new Option<string?>("--server") { Description = "HOST:PORT of the multiplayer and chat service (default: an embedded one on 127.0.0.1)" };
        var seed = new Option<int?>(SeedName) { Description = "Seed of the game's random numbers, for repeatable runs" };
        var replay = new Option<string?>("--replay") { Description = "Play a replay file: chase, orbit, trackside and free cameras, pause, speed and a timeline" };
        var verify = new Option<bool>("--verify") { Description = "With --replay: re-simulate headless and check every hash (exit 0 same, 3 diverged, 2 unreadable file)" };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon to FILE as a 256x256 PNG and exit (for the desktop's menus)" };

        var root = new RootCommand("Kayma: a car-drifting game") { dataDir, log, scene, headless, realtime, script, server, seed, replay, verify, writeIcon };
        root.SetAction(parse => action(new GameOptions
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
            WriteIcon = parse.GetValue(writeIcon),
        }));
        return root;
    }

    /// <summary>Runs the action on the options read, as the parser would have run it.</summary>
    public static int Run(string[] args, Func<GameOptions, int> action)
    {
        if (TryReadPlain(args) is not { } plain) return Parser(action).Parse(args).Invoke();
        // What the parser does with an action's fault.
        try { return action(plain); }
        catch (Exception e)
        {
            Console.Error.WriteLine("Unhandled exception: " + e);
            return 1;
        }
    }
}
