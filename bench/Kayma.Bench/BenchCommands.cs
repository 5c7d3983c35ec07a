/*
 * Builds the bench program's command line, one public method per top-level command, each returning
 * a fresh Command with its action attached. Building a command measures nothing; the work starts
 * when its action runs, reads the typed values from the ParseResult and hands them to a bench
 * class. An action looks a value up by the argument object itself, so every argument is a local
 * that the lambda captures and that must also stand in the command's initializer. Arguments are
 * positional, and their order in that initializer is their order on the command line. Count, Text
 * and Window make the optional ones.
 */
using System.CommandLine;
using System.Diagnostics;
using Kayma.Game.Assets;

namespace Kayma.Bench;

/// <summary>The bench commands, each with the positional arguments it has always taken.</summary>
static class BenchCommands
{
    public static Command Sounds()
    {
        var dir = new Argument<string>("dir") { Description = "Folder for the WAV files" };
        var command = new Command("sounds", "Export the game's sounds as WAV files and print how long a cold build took") { dir };
        // The parts of the printed line are evaluated from left to right, so reading All still
        // falls inside the measured time, while the export below comes after it and its file
        // writes are not counted.
        command.SetAction(p =>
        {
            var watch = Stopwatch.StartNew();
            var sounds = new GameSounds();
            Console.WriteLine($"built {sounds.All.Count} clips in {watch.Elapsed.TotalMilliseconds:0} ms (cold, incl. JIT)");
            sounds.ExportAll(p.GetValue(dir)!);
        });
        return command;
    }

    public static Command Frames()
    {
        // Both arguments may be left out, but the folder is the second position, so a run that
        // wants screenshots must spell out the count too, as in "frames 600 shots".
        var frames = Count("frames", 600, "Frames measured per case");
        var shots = Text("dir", "Folder for screenshots");
        var command = new Command("frames", "An empty window frame against a frame of the main menu, in one process and one window") { frames, shots };
        command.SetAction(p => FrameTimeHarness.Run(p.GetValue(frames), p.GetValue(shots)));
        return command;
    }

    public static Command Profile()
    {
        var map = new Argument<string>("map") { Description = "Scene name, e.g. oyunsahnesi2" };
        var seconds = Count("seconds", 60, "Game seconds per pass");
        var passes = Count("passes", 3, "Passes");
        // Last in the initializer because it is recognised by position: "profile oyunsahnesi2 60 3
        // window" fills all four slots, and without the last word the same run is headless.
        var window = Window();
        var command = new Command("profile", "Where a frame of one map goes, headless or in a window") { map, seconds, passes, window };
        command.SetAction(p => MapProfile.Run(p.GetValue(map)!, p.GetValue(seconds), p.GetValue(passes), IsWindow(p, window)));
        return command;
    }

    /// <summary>
    /// The command has an action of its own and two subcommands. "maps 300 shots" runs the action
    /// here, while "maps headless 3" and "maps window 300" go to the subcommands, whose values land
    /// in their own argument objects.
    /// </summary>
    public static Command Maps()
    {
        var frames = Count("frames", 600, "Frames measured per map and quality");
        var shots = Text("dir", "Folder for screenshots");
        var command = new Command("maps", "Each driving map while a scripted driver drifts, at quality indices 0 and 3") { frames, shots };
        command.SetAction(p => MapFrameHarness.Run(p.GetValue(frames), p.GetValue(shots)));

        var passes = Count("passes", 3, "Passes; the median is shown");
        var onlyHeadless = Text("map", "One map instead of all three");
        var headless = new Command("headless", "The maps' headless simulation speed and bytes per frame, median over passes") { passes, onlyHeadless };
        // The folder name is made inside the lambda, so each invocation gets a new one and no run
        // starts on data left by an earlier run.
        headless.SetAction(p => MapFrameHarness.Headless(Path.Combine(Path.GetTempPath(), "kayma-mapbench-" + Guid.NewGuid().ToString("N")),
            p.GetValue(passes), p.GetValue(onlyHeadless)));

        // A separate object from the parent's frame count: a number typed after "window" is stored
        // under this argument, and reading the parent's one in the window action would miss it.
        var windowFrames = Count("frames", 600, "Frames measured per map and quality");
        var onlyWindow = Text("map", "One map instead of all three");
        var window = new Command("window", "The windowed half of \"maps\" alone") { windowFrames, onlyWindow };
        // This half takes no screenshot folder, so null goes where the parent action passes its
        // own.
        window.SetAction(p => MapFrameHarness.Run(p.GetValue(windowFrames), null, headless: false, only: p.GetValue(onlyWindow)));

        command.Subcommands.Add(headless);
        command.Subcommands.Add(window);
        return command;
    }

    public static Command Cars()
    {
        // The bench splits this count over five rounds with integer division, so 300 gives 60
        // frames a round for one car and 60 for sixteen. A remainder is dropped: 303 times 300 as
        // well.
        var frames = Count("frames", 300, "Frames measured per case");
        var shots = Text("dir", "Folder for screenshots");
        var command = new Command("cars", "The harbour with one car in view and with sixteen, at quality indices 0 and 3 (needs a display)") { frames, shots };
        command.SetAction(p => CarsBench.Run(p.GetValue(frames), p.GetValue(shots)));
        return command;
    }

    public static Command Startup()
    {
        var runs = Count("runs", 7, "Runs of each kind");
        var other = Text("other", "Another build's kayma.dll (or a self-contained publish's kayma), measured in the same turns");
        var command = new Command("startup", "Process start to the first frame: a bare raylib program, the game's menu, the game headless to a quit (needs a display)") { runs, other };
        command.SetAction(p => StartupBench.Run(p.GetValue(runs), p.GetValue(other)));

        // The subcommand has its own run count and its own default: a plain "startup" does 7 runs
        // of each kind, "startup timeline" 15.
        var timelineRuns = Count("runs", 15, "Runs of each kind");
        var timelineOther = Text("other", "Another build's kayma.dll (or a self-contained publish's kayma), measured in the same turns");
        var timeline = new Command("timeline", "Where the way to the first frame goes: each start-up mark's median time, for the bare program and the game as built and compiled ahead") { timelineRuns, timelineOther };
        timeline.SetAction(p => StartupTimeline.Run(p.GetValue(timelineRuns), p.GetValue(timelineOther)));
        command.Subcommands.Add(timeline);
        return command;
    }

    public static Command Look()
    {
        var rounds = Count("rounds", 25, "Rounds of every variant");
        var map = Text("map", "One map instead of all three");
        // Nullable so that a missing index arrives as null. With a plain int it would arrive as 0,
        // which is itself a quality index, and "both qualities" could not be told from "quality
        // 0".
        var index = new Argument<int?>("index") { Description = "One quality index instead of 0 and 3", Arity = ArgumentArity.ZeroOrOne };
        var command = new Command("look", "Each map's frame at quality 0 and 3 held still, with and without each part of its look") { rounds, map, index };
        command.SetAction(p => LookBench.Run(p.GetValue(rounds), p.GetValue(map), p.GetValue(index)));
        return command;
    }

    public static Command Passes()
    {
        var rounds = Count("rounds", 9, "Rounds of every variant of the still picture");
        var frames = Count("frames", 300, "Drifting frames per series before it (0 leaves the drifting series out)");
        var map = Text("map", "One map instead of all three");
        var index = new Argument<int?>("index") { Description = "One quality index instead of 0 and 3", Arity = ArgumentArity.ZeroOrOne };
        // An option rather than a fifth position, so a folder can be named without first filling
        // in rounds, frames, map and index.
        var shots = new Option<string?>("--shots") { Description = "Folder for a screenshot of each still picture" };
        var command = new Command("passes", "Each map at quality 0 and 3: the frame against its bare one while drifting, then held still with each pass and each look step left out") { rounds, frames, map, index, shots };
        command.SetAction(p => PassBench.Run(p.GetValue(rounds), p.GetValue(frames), p.GetValue(map), p.GetValue(index), p.GetValue(shots)));
        return command;
    }

    public static Command Pairs()
    {
        var map = new Argument<string>("map") { Description = "Scene name, e.g. oyunsahnesi1" };
        // Falls back to a real index, unlike the nullable one in Look and Passes: this command
        // measures a single quality per run.
        var index = Count("index", 0, "Quality index");
        var pairs = Count("pairs", 200, "Pairs of frames (with and without) per part");
        var part = Text("part", "Only the parts whose name holds this");
        var command = new Command("pairs", "One map held still: each part's cost from frames drawn with and without it in alternation") { map, index, pairs, part };
        command.SetAction(p => PairBench.Run(p.GetValue(map)!, p.GetValue(index), p.GetValue(pairs), p.GetValue(part)));
        return command;
    }

    public static Command Soak()
    {
        var map = new Argument<string>("map") { Description = "Scene name, e.g. oyunsahnesi1" };
        // The window word takes the position after this one, so a windowed soak has to state its
        // minutes: "soak oyunsahnesi1 10 window".
        var minutes = Count("minutes", 10, "Minutes of drifting (game minutes headless, wall-clock minutes in a window)");
        var window = Window();
        var command = new Command("soak", "Memory while drifting on one map, a line per minute") { map, minutes, window };
        command.SetAction(p => MapFrameHarness.Soak(p.GetValue(map)!, p.GetValue(minutes), IsWindow(p, window)));
        return command;
    }

    public static Command Probe()
    {
        var level = new Argument<int>("level") { Description = "Engine quality level" };
        var scene = new Argument<string>("scene") { Description = "menu, showroom or a map" };
        // Takes all the values that remain, so it has to stay the last argument. In "probe 3 menu
        // 1 2" the level is 3, the scene is menu and the masks are 1 and 2; with none given the
        // action passes an empty array.
        var masks = new Argument<int[]>("masks") { Description = "FrameParts masks, one round each", Arity = ArgumentArity.ZeroOrMore };
        var command = new Command("probe", "One scene's frame with parts of it left out, medians of 5 rounds") { level, scene, masks };
        command.SetAction(p => FrameTimeHarness.Probe(p.GetValue(level), p.GetValue(scene)!, p.GetValue(masks) ?? []));
        return command;
    }

    public static Command Alloc()
    {
        var command = new Command("alloc", "Managed bytes per headless menu frame, with and without the services and the UI");
        command.SetAction(_ => AllocBench.Run());
        return command;
    }

    public static Command Relay()
    {
        var command = new Command("relay", "Car state through the server's receive path in rooms of 8: bytes allocated per relayed state, states a second");
        command.SetAction(_ => RelayBench.Run());
        return command;
    }

    public static Command Physics()
    {
        var command = new Command("physics", "The physics step with 1 and 16 cars beside bare Jitter2, allocation per step, headless speed");
        command.SetAction(_ => PhysicsBench.Run());
        return command;
    }

    public static Command Effects()
    {
        // One number drives both headless parts: the skid mark frames that are timed and the
        // number of timed dents.
        var frames = Count("frames", 3000, "Steps measured");
        var command = new Command("effects", "Skid marks with a full ring and a dent on the densest car mesh, headless") { frames };
        command.SetAction(p => EffectsBench.Run(false, p.GetValue(frames)));
        // The window bench times this many frames with the reflection and as many without, for two
        // scenes at four qualities, so 300 comes to 16 series and 4,800 timed frames. That is why
        // the default is far below the headless 3,000.
        var windowFrames = Count("frames", 300, "Frames measured per quality");
        var window = new Command("window", "The planar reflection's frame cost at each quality (needs a display)") { windowFrames };
        window.SetAction(p => EffectsBench.Run(true, p.GetValue(windowFrames)));
        command.Subcommands.Add(window);
        return command;
    }

    public static Command Feel()
    {
        var command = new Command("feel", "Each car on the keyboard: held slide, donut, 0-100 per power, handbrake creep on slopes");
        command.SetAction(_ => FeelBench.Run());
        return command;
    }

    public static Command Camera()
    {
        // Written out because Count makes whole numbers only; a float lets a short trial ask for
        // part of a minute. The value applies to each pair of map and car, so the default 10 with
        // all three maps and three cars is 90 game minutes.
        var minutes = new Argument<float>("minutes") { Description = "Game minutes of driving per map and car", DefaultValueFactory = _ => 10f };
        var seed = Count("seed", 1, "Seed of the random driver");
        var map = Text("map", "One scene name, e.g. oyunsahnesi3; all three when left out");
        var command = new Command("camera", "Frames of the chase camera inside scenery during a random drive with crashes") { minutes, seed, map };
        command.SetAction(p => CameraBench.Run(p.GetValue(minutes), p.GetValue(seed), p.GetValue(map)));
        return command;
    }

    public static Command Combo()
    {
        var command = new Command("combo", "The drift combo's physics step: the chain alone, and the component on a map with 15 other cars");
        command.SetAction(_ => ComboBench.Run());
        return command;
    }

    public static Command Replay()
    {
        var minutes = new Argument<float>("minutes") { Description = "Game minutes of driving per map", DefaultValueFactory = _ => 3f };
        var command = new Command("replay", "Recording cost per physics step, replay size per minute, verification speed, per map") { minutes };
        command.SetAction(p => ReplayBench.Run(p.GetValue(minutes)));
        return command;
    }

    public static Command Leaderboards()
    {
        // Left out, this reaches the bench as null, which stands for "no address given".
        var redis = Text("redis", "HOST:PORT of a Redis to bench against; without it one is started when redis-server is installed");
        var command = new Command("leaderboards", "The boards' store: submissions per second and their p99 on one node (SQLite) and on Redis, and a top 10's read") { redis };
        command.SetAction(p => LeaderboardBench.Run(p.GetValue(redis)));
        var clients = Count("clients", 50, "Connections sending chains");
        // The load asked for is clients times rate: 50 connections at 200 chains each make 10,000
        // chains a second.
        var rate = Count("rate", 200, "Chains a second from each (the server's cap per client is lifted to match)");
        var seconds = Count("seconds", 10, "Seconds measured, after 2 of warm-up");
        // Named options here, although the parent takes its Redis address by position, so that an
        // address can be given while the three counts keep their defaults.
        var wireRedis = new Option<string?>("--redis") { Description = "HOST:PORT of a Redis: the node keeps its boards there" };
        var control = new Option<bool>("--control") { Description = "Ask for a page the node answers without its store: the transport's share of the latency" };
        var wire = new Command("wire", "Submissions through a real node over the wire: answers a second and their p99") { clients, rate, seconds, wireRedis, control };
        // The bench takes seconds before rate, while the command line has rate before seconds.
        // Both are ints, so the compiler would not notice the two being swapped.
        wire.SetAction(p => LeaderboardWireBench.Run(p.GetValue(clients), p.GetValue(seconds), p.GetValue(wireRedis), p.GetValue(rate), p.GetValue(control)));
        command.Subcommands.Add(wire);
        return command;
    }

    /// <summary>
    /// The default factory is what makes the argument optional: when the number is missing,
    /// GetValue returns the fallback, so actions need no null check.
    /// </summary>
    static Argument<int> Count(string name, int fallback, string description) =>
        new(name) { Description = description, DefaultValueFactory = _ => fallback };

    /// <summary>
    /// The arity has to be stated, since the question mark on a string is gone at run time and the
    /// parser would otherwise demand a value. A missing one reads as null.
    /// </summary>
    static Argument<string?> Text(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.ZeroOrOne };

    // The word "window" as the last argument runs the bench in a window instead of headless.
    static Argument<string?> Window()
    {
        // Any word but "window" is refused while parsing, before the action runs, so a misspelt
        // word ends in an error and not in a headless run.
        var window = new Argument<string?>("window") { Description = "\"window\" to run in a window", Arity = ArgumentArity.ZeroOrOne };
        window.AcceptOnlyFromAmong("window");
        return window;
    }

    /// <summary>
    /// A missing word reads as null, which compares unequal and so means headless.
    /// </summary>
    static bool IsWindow(ParseResult p, Argument<string?> window) => p.GetValue(window) == "window";
}
