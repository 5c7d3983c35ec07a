using System.Diagnostics.CodeAnalysis;
using System.Net;
using Kayma.Game;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;
using Kayma.Platform.Ui;
using Kayma.Platform.Input;
using Kayma.Platform.Multiplayer;
using Kayma.Scripting;
using Kayma.Server;

namespace Kayma;

/// <summary>The composition root: one engine with its renderer, input, UI, audio, physics and services.</summary>
public sealed class GameSession : IDisposable
{
    readonly List<IDisposable> owned = [];

    GameSession(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public IScriptInput ScriptInput { get; private set; } = null!;
    public MultiplayerClient Multiplayer { get; private set; } = null!;

    /// <summary>
    /// Builds the session, or says why an option cannot be used (a bad --server, no display). The first scene, when
    /// given, is built as part of it: with a window, on a worker while the window opens (see <see cref="StartWindowed"/>).
    /// </summary>
    public static bool TryCreate(GameOptions options, Platform.Store.Store store,
        [NotNullWhen(true)] out GameSession? session, [NotNullWhen(false)] out string? error, Action<Engine>? firstScene = null)
    {
        var engine = new Engine(new EngineOptions { Headless = options.Headless, Realtime = options.Realtime, Seed = options.Seed })
        {
            Store = store,
        };
        var made = new GameSession(engine);
        session = null;
        try
        {
            if (!made.ConnectServices(options, out error))
            {
                made.Dispose();
                return false;
            }
            if (options.Headless) made.StartHeadless(options, firstScene);
            else made.StartWindowed(options, firstScene);
            StartTrace.Mark("platform up");
            session = made;
            return true;
        }
        catch (Kayma.Platform.Render.Raylib.WindowUnavailableException e)
        {
            made.Dispose();
            error = $"{e.Message}. Start it where a display is set, or with --headless to run without a window.";
            return false;
        }
        catch
        {
            made.Dispose();
            throw;
        }
    }

    /// <summary>Builds the session for a tool that cannot go on without one (the benchmarks); throws with the reason.</summary>
    public static GameSession Create(GameOptions options, Platform.Store.Store store) =>
        TryCreate(options, store, out var session, out var error) ? session : throw new InvalidOperationException(error);

    GameWindow? window;

    void StartHeadless(GameOptions options, Action<Engine>? firstScene)
    {
        Engine.Renderer = new HeadlessRenderer();
        owned.Add(StartUi(options));
        GameSetup.Register(Engine);
        owned.Add(AudioSystem.For(Engine));
        Engine.Physics = new PhysicsWorld(Engine);
        firstScene?.Invoke(Engine);
    }

    /// <summary>
    /// Opening the window takes about as long as a bare raylib program's whole start, and the first scene needs
    /// nothing of it but its size: the UI, the scenes' registry, the sound device, the physics world and the scene
    /// itself (objects, UI tree, meshes, the save's reads) are made on a worker meanwhile, so once the window is up
    /// only the GPU's share is left for the first frame. The window reads its settings from the store before the
    /// worker starts and writes none until it is done; the engine's renderer stays the headless one (no loading
    /// screen: there is no window to draw it in) until the worker has finished.
    /// </summary>
    void StartWindowed(GameOptions options, Action<Engine>? firstScene)
    {
        window = GameWindow.Prepare(Engine.Store, vsync: options.Vsync);
        owned.Add(window);
        var (w, h) = window.OpeningSize;
        UiSystem? ui = null;
        AudioSystem? audio = null;
        // A thread of its own: the pool's are busy with the icons begun before the command line was read.
        var beside = Task.Factory.StartNew(() =>
        {
            Engine.MakeCurrent();
            StartTrace.Mark("beside: begin");
            // The glyph atlases and the car in use are made on the pool meanwhile.
            UiSystem.PrepareFonts();
            Game.Assets.CarModels.MakeAhead(Engine.Store?.GetInt(Game.Progress.StoreKeys.AracıKullan) ?? 0);
            ui = StartUi(options);
            GameSetup.Register(Engine);
            audio = AudioSystem.For(Engine);
            audio.OpenDevice();
            StartTrace.Mark("beside: audio open");
            Engine.Physics = new PhysicsWorld(Engine);
            // Laid out for the size the window opens at; the window's own size takes over with the first frame.
            ui.ScreenSizeOverride = new System.Numerics.Vector2(w, h);
            try { firstScene?.Invoke(Engine); }
            finally { ui.ScreenSizeOverride = null; }
            StartTrace.Mark("beside: done");
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        RaylibRenderer? renderer = null;
        try
        {
            window.Open(StartAhead.Icon());
            StartTrace.Mark("window made");
            renderer = new RaylibRenderer(window);
            owned.Add(renderer);
            StartTrace.Mark("renderer made");
        }
        finally
        {
            // Nothing is torn down under the worker's feet, whatever became of the window; what it made is let go
            // of with the session, after the renderer, as when it was made on this thread.
            try { Finish(beside); }
            finally
            {
                if (ui is not null) owned.Add(ui);
                if (audio is not null) owned.Add(audio);
            }
        }
        Engine.MakeCurrent();
        window.FinishOpening();
        Engine.Renderer = renderer;
        if (Engine.Scenes.RenderingAsked) renderer.PrepareScene(Engine);
        window.FocusLost += paused => Engine.SetPaused(paused);
    }

    /// <summary>Waits for the work done beside the window; its fault, if any, is thrown here as it was thrown there.</summary>
    static void Finish(Task beside)
    {
        try
        {
            if (!beside.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("The first scene took over two minutes to build");
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
        }
    }

    /// <summary>The UI and the input; the caller owns the UI.</summary>
    UiSystem StartUi(GameOptions options)
    {
        var ui = new UiSystem(Engine);
        Engine.Ui = ui;
        // A script drives the game through the same input poll as the keyboard would.
        var scripted = new ScriptedInput();
        Engine.Input = options.ScriptFile is not null || options.Headless ? scripted : new RaylibInput();
        ScriptInput = new ScriptInputAdapter(ui, scripted);
        return ui;
    }

    bool ConnectServices(GameOptions options, [NotNullWhen(false)] out string? error)
    {
        error = null;
        Func<ServiceSettings> settings;
        if (options.Server is null)
        {
            // Online play works on one machine out of the box; the server starts when online play is first asked
            // for (the lobby's button, the chat, a probe), not on the way to the first menu frame.
            settings = StartEmbeddedServer;
        }
        else if (ServiceSettings.TryParse(options.Server, out var given)) settings = () => given;
        else
        {
            error = $"--server wants HOST:PORT, not '{options.Server}'";
            return false;
        }
        Multiplayer = new MultiplayerClient(settings) { GameVersion = GameSetup.GameVersion };
        owned.Add(Multiplayer);
        // Serviced in the frame's service step; its scene loads and networked objects go through the engine.
        EngineNetworking.Attach(Engine, Multiplayer);
        var boards = new LeaderboardClient(() => Multiplayer.Settings) { GameVersion = GameSetup.GameVersion };
        owned.Add(boards);
        Engine.Services.Add(boards);
        Engine.AddService(boards);
        return true;
    }

    /// <summary>The server built into the game, on a free loopback port; started once, stopped with the session.</summary>
    ServiceSettings StartEmbeddedServer()
    {
        // Its warnings (a client dropped, a refusal) belong in the game's log too.
        var logger = new DelegateLogger((level, text) => Log.Write(level >= Microsoft.Extensions.Logging.LogLevel.Error ? LogLevel.Error : LogLevel.Warning, "server: " + text),
            Microsoft.Extensions.Logging.LogLevel.Warning);
        // Its leaderboards live beside the save.
        var save = Engine.Store?.FilePath;
        var embedded = EmbeddedServer.Start(IPAddress.Loopback, 0, new ServerSettings { TransportThreads = 1, LeaderboardFile = save is null ? "" : Path.Combine(Path.GetDirectoryName(save)!, "leaderboards.db") }, logger);
        // Stopped after the client that talks to it, as when it was started first.
        owned.Insert(owned.IndexOf(Multiplayer), embedded);
        return new ServiceSettings { Host = "127.0.0.1", Port = embedded.Port };
    }

    public void AfterFrame() => window?.Poll();

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { Log.Warning($"Shutting down {owned[i].GetType().Name} failed: {e.Message}"); }
        }
        Engine.Dispose();
    }
}
