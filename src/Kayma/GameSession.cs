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

    /// <summary>Builds the session, or says why an option cannot be used (a bad --server, no display).</summary>
    public static bool TryCreate(GameOptions options, Platform.Store.Store store,
        [NotNullWhen(true)] out GameSession? session, [NotNullWhen(false)] out string? error)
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
            made.StartPlatform(options);
            StartTrace.Mark("platform up");
            GameSetup.Register(engine);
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

    void StartPlatform(GameOptions options)
    {
        if (options.Headless)
        {
            Engine.Renderer = new HeadlessRenderer();
        }
        else
        {
            // The glyph atlases and the car in use are made beside the window's opening and the first scene's building.
            UiSystem.PrepareFonts();
            Game.Assets.CarModels.MakeAhead(Engine.Store?.GetInt(Game.Progress.StoreKeys.AracıKullan) ?? 0);
            StartTrace.Mark("workers begun");
            window = new GameWindow(Engine.Store, vsync: options.Vsync, icon: StartAhead.Icon());
            owned.Add(window);
            StartTrace.Mark("window made");
            var renderer = new RaylibRenderer(window);
            owned.Add(renderer);
            Engine.Renderer = renderer;
            StartTrace.Mark("renderer made");
            window.FocusLost += paused => Engine.SetPaused(paused);
        }
        var ui = new UiSystem(Engine);
        owned.Add(ui);
        Engine.Ui = ui;
        StartTrace.Mark("ui made");

        // A script drives the game through the same input poll as the keyboard would.
        var scripted = new ScriptedInput();
        Engine.Input = options.ScriptFile is not null || options.Headless ? scripted : new RaylibInput();
        ScriptInput = new ScriptInputAdapter(ui, scripted);

        var audio = AudioSystem.For(Engine);
        owned.Add(audio);
        if (!options.Headless) audio.OpenDevice();
        StartTrace.Mark("audio open");

        Engine.Physics = new PhysicsWorld(Engine);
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
