/*
 * Turns parsed options into a process exit code: Run acquires what the game needs in dependency
 * order, Loop drives the frames, and Fail reports a startup or script error and yields 1. The
 * order is script, replay, data folder, log file, store, session, so each step can rely on the
 * earlier ones and a failure leaves the later ones unopened. Nested using scopes release them in
 * reverse, the session before the store and the store before the log. The static log field lets
 * Fail see the open log file without being handed it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Kayma.Game;
using Kayma.Platform.Engine;
using Kayma.Scripting;

namespace Kayma;

/// <summary>Sets the game up from its options and runs frames until it quits.</summary>
public static class GameHost
{
    public const string StartScene = GameSetup.MenuScene;

    public static int Run(GameOptions options)
    {
        StartTrace.Mark("options read");
        // Parsed before any folder or file is opened for writing, so a bad script ends the run
        // before the data folder, log or store is involved.
        List<ScriptStep>? script = null;
        if (options.ScriptFile is not null)
        {
            try { script = ScriptParser.ParseFile(options.ScriptFile); }
            catch (ScriptParseException e) { return Fail(e.Message); }
        }

        // Verification returns here, so it never resolves the data folder or opens the store.
        if (options.Replay is not null && options.Verify) return ReplayHost.Verify(options);
        var replay = options.Replay is null ? null : ReplayHost.Read(options.Replay);
        if (options.Replay is not null && replay is null) return Game.Replay.ReplayVerify.Unreadable;

        string dataDir;
        try { dataDir = Platform.Store.DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Resolve threw, so dataDir is unassigned; Choose supplies the path for the message.
            var dir = Path.GetFullPath(Platform.Store.DataFolder.Choose(options.DataDir));
            return Fail($"cannot use the data folder {dir}: {FileFault.Reason(e)}. Start with --data-dir pointing at another folder.");
        }

        var logPath = Path.GetFullPath(options.LogFile ?? Path.Combine(dataDir, "kayma.log"));
        FileLogSink logFile;
        try { logFile = new FileLogSink(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var way = options.LogFile is null ? "Start with --data-dir pointing at another folder, or name a log file with --log." : "Name another file with --log.";
            return Fail($"cannot write the log file {logPath}: {FileFault.Reason(e, logPath)}. {way}");
        }
        StartTrace.Mark("log open");
        // Declared outside the try, so the file is disposed only after the finally block has
        // removed it from the sinks.
        using var logLifetime = logFile;
        Log.AddSink(logFile);
        log = logFile;
        try
        {
            Platform.Store.Store store;
            try { store = Platform.Store.Store.Open(dataDir); }
            catch (Platform.Store.StoreLockedException e) { return Fail(e.Message); }
            catch (Platform.Store.DataFolderException e) { return Fail(e.Message); }
            StartTrace.Mark("store open");
            using (store)
            {
                // A replay plays over a copy of the player's settings: the drive it shows changes nothing of theirs.
                using var played = replay is null ? null : store.CopyInMemory();
                var start = options.Scene ?? StartScene;
                // Stays true for a replay; otherwise the callback sets it during TryCreate, so it
                // means something only after that call.
                bool known = true;
                // The first scene is built with the session, beside the window's opening; a replay starts once it is made.
                Action<Engine>? first = replay is not null ? null : e => { if (known = e.Scenes.Exists(start)) e.Scenes.LoadNow(start); };
                if (!GameSession.TryCreate(options, played ?? store, out var made, out var error, first)) return Fail(error);
                using var session = made;
                StartTrace.Mark("session made");
                if (replay is not null)
                {
                    Game.GameFolders.SetData(session.Engine, dataDir);
                    if (!ReplayHost.Start(session.Engine, replay, options.Replay!)) return Game.Replay.ReplayVerify.Unreadable;
                }
                else if (!known)
                    return Fail($"unknown scene '{start}'; scenes: {string.Join(", ", session.Engine.Scenes.Names)}", session);
                var runner = script is null ? null : new ScriptRunner(session.Engine, session.ScriptInput, script);
                StartTrace.Mark("scene built");
                var code = Loop(session, runner);
                StartTrace.Mark("loop left");
                // Must run while the session and store are still open; both are disposed as this
                // block is left.
                session.Engine.Shutdown();
                StartTrace.Mark("shut down");
                return code;
            }
        }
        finally
        {
            Log.RemoveSink(logFile);
            log = null;
        }
    }

    /// <summary>
    /// Returns 0 for a quit, a closed window, a signal or a finished script, and 1 for a failed
    /// script.
    /// </summary>
    static int Loop(GameSession session, ScriptRunner? runner)
    {
        var engine = session.Engine;
        bool stop = false;
        // Cancel suppresses the signal's default termination, so the current frame finishes and
        // Run still reaches Shutdown.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool pace = engine.Headless && engine.Options.Realtime;
        while (!stop && !engine.QuitRequested && !engine.Renderer.CloseRequested)
        {
            if (runner is not null && !runner.BeforeFrame())
            {
                if (runner.Failure is not null)
                {
                    engine.FlushStore();
                    return Fail(runner.Failure);
                }
                break;
            }
            // Deltas run from frame start to frame start, so a pacing sleep counts in the next
            // one; the first is close to zero.
            var now = clock.Elapsed.TotalSeconds;
            engine.RunFrame((float)(now - last));
            last = now;
            session.AfterFrame();
            if (pace)
            {
                // A frame that took 5 ms sleeps about 11.7 ms; one that took 20 ms gives a
                // negative wait and skips the sleep.
                var wait = 1.0 / 60.0 - (clock.Elapsed.TotalSeconds - now);
#pragma warning disable RS0030 // frame pacing: the rest of the frame is wall time to give back
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
            }
        }
        return 0;
    }

    static FileLogSink? log;

    /// <summary>
    /// Pass the session once one exists, so its store is flushed before exit. With no log file open
    /// yet, log is null and the message still goes to standard error.
    /// </summary>
    static int Fail(string message, GameSession? session = null)
    {
        Log.Error(message);
        session?.Engine.FlushStore();
        // A log that fell back to standard error has just printed the line there.
        if (log is not { Failed: true }) Console.Error.WriteLine($"kayma: {message}");
        return 1;
    }
}
