using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using Kayma.Game.Chat;
using Kayma.Game.Online;
using Kayma.Game.Progress;
using Kayma.Game.Scenes;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;
using Kayma.Server;
using Kayma.TestSupport;

namespace Kayma.Game.Tests.Online;

/// <summary>
/// A real server on loopback and several games, each its own headless engine and multiplayer client,
/// all on the real lobby scene; frames are stepped in turn until a condition holds. An error line of a game or of
/// the server fails the test unless it was expected.
/// </summary>
sealed class LobbyNet : IDisposable
{
    readonly EmbeddedServer server;
    readonly RoutingSink sink = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    /// <summary>The server's warnings and errors.</summary>
    readonly List<(Microsoft.Extensions.Logging.LogLevel Level, string Text)> serverLines = [];
    readonly ExpectedErrors expected = new();
    public readonly List<LobbyGame> Games = [];
    /// <summary>Each game's own relay to the server, when the games go through relays (to cut one game's line).</summary>
    public readonly List<NatRelay> Relays = [];

    public LobbyNet(params string[] nicknames) : this(relayed: false, null, nicknames) { }

    /// <param name="relayed">Every game reaches the server through a relay of its own, <see cref="Relays"/>.</param>
    /// <param name="tune">Changes each game's client settings (timeouts) before it connects.</param>
    public LobbyNet(bool relayed, Action<ServiceSettings>? tune, params string[] nicknames) : this(relayed, tune, null, nicknames) { }

    /// <param name="tuneServer">Changes the server's settings (its timeout, the sessions' grace) before it starts.</param>
    public LobbyNet(bool relayed, Action<ServiceSettings>? tune, Action<ServerSettings>? tuneServer, params string[] nicknames)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var serverLog = new DelegateLogger((level, text) => { lock (serverLines) serverLines.Add((level, text)); }, Microsoft.Extensions.Logging.LogLevel.Warning);
        var settings = new ServerSettings { TransportThreads = 1 };
        tuneServer?.Invoke(settings);
        server = EmbeddedServer.Start(IPAddress.Loopback, 0, settings, serverLog);
        Server = server.Server;
        Log.AddSink(sink);
        foreach (var name in nicknames)
        {
            int port = server.Port;
            if (relayed)
            {
                Relays.Add(new NatRelay(server.Port));
                port = Relays[^1].Port;
            }
            Games.Add(new LobbyGame(this, name, port, tune));
        }
    }

    /// <summary>Stops the server as an operator would: it tells every client it is shutting down.</summary>
    public void StopServer() => server.Stop();

    public LobbyGame this[int i] => Games[i];
    public KaymaServer Server { get; }

    /// <summary>
    /// Steps every game a frame at a time until the condition holds; fails after the cap (at least half a minute of
    /// real time, generous for a loaded machine: only a failing wait runs to the end).
    /// </summary>
    public void Until(Func<bool> condition, string what, int maxRounds = 15000) => Until(what, maxRounds, (what, condition));

    /// <summary>Waits for all the named parts at once; a timeout names the parts that still did not hold.</summary>
    public void Until(string what, params (string Part, Func<bool> Holds)[] parts) => Until(what, 15000, parts);

    [SuppressMessage("Usage", "RS0030", Justification = "a polling helper: lets the network threads deliver between rounds")]
    void Until(string what, int maxRounds, params (string Part, Func<bool> Holds)[] parts)
    {
        for (int i = 0; i < maxRounds; i++)
        {
            if (parts.All(p => p.Holds())) return;
            Round();
            // The network threads need a moment of real time between frames.
            Thread.Sleep(2);
        }
        var missing = parts.Where(p => !p.Holds()).Select(p => p.Part);
        Assert.Fail($"timed out waiting for: {what} (still not: {string.Join("; ", missing)})\n{Tails()}");
    }

    /// <summary>Each game's last log lines, for a failed wait.</summary>
    string Tails(int lines = 15)
    {
        string[] fromServer;
        lock (serverLines) fromServer = [.. serverLines.TakeLast(lines).Select(l => $"   {l.Level}: {l.Text}")];
        return string.Join("\n", Games.Select(g =>
            $"-- {g.Name}:\n" + string.Join("\n", g.LogLines.TakeLast(lines).Select(l => $"   {l.Level}: {l.Text}"))))
            + "\n-- server:\n" + string.Join("\n", fromServer);
    }

    /// <summary>Steps every game for a number of rounds, for things that must not happen.</summary>
    [SuppressMessage("Usage", "RS0030", Justification = "a polling helper: lets the network threads deliver between rounds")]
    public void Rounds(int n)
    {
        for (int i = 0; i < n; i++) { Round(); Thread.Sleep(2); }
    }

    void Round() { foreach (var g in Games) g.Frame(); }

    /// <summary>Sends this thread's log lines to a list; returns the list they went to before.</summary>
    internal List<(LogLevel, string)>? Route(List<(LogLevel, string)>? lines)
    {
        var before = sink.Target;
        sink.Target = lines;
        return before;
    }

    /// <summary>The test provokes an error line (of a game or the server) containing this text.</summary>
    public void ExpectError(string fragment) => expected.Add(fragment);

    public void Dispose()
    {
        try
        {
            foreach (var g in Games) g.Dispose();
        }
        finally
        {
            Log.RemoveSink(sink);
            foreach (var r in Relays) r.Dispose();
            server.Dispose();
            CultureInfo.CurrentCulture = culture;
            string[] fromServer;
            lock (serverLines) fromServer = [.. serverLines.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error).Select(l => l.Text)];
            var fromGames = Games.SelectMany(g => g.LogLines).Concat(sink.Stray).Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
            expected.Check(fromGames.Concat(fromServer), "the games' or the server's log");
        }
    }

    sealed class RoutingSink : ILogSink
    {
        readonly int thread = Environment.CurrentManagedThreadId;
        public List<(LogLevel, string)>? Target;
        /// <summary>This thread's lines written outside any game.</summary>
        public readonly List<(LogLevel Level, string Text)> Stray = [];

        public void Write(LogLevel level, string text)
        {
            if (Environment.CurrentManagedThreadId == thread) (Target ?? Stray).Add((level, text));
        }
    }
}

/// <summary>One game of a <see cref="LobbyNet"/>.</summary>
sealed class LobbyGame : IDisposable
{
    readonly LobbyNet net;
    public readonly Engine Engine;
    public readonly Store Store = Store.InMemory();
    public readonly MultiplayerClient Client;
    public readonly LeaderboardClient Boards;
    public readonly ScriptedInput Input = new();
    public readonly List<(LogLevel Level, string Text)> LogLines = [];

    public readonly string Name;

    public LobbyGame(LobbyNet net, string nickname, int port, Action<ServiceSettings>? tune = null)
    {
        this.net = net;
        Name = nickname;
        Engine = new Engine(new EngineOptions { Headless = true, Seed = nickname.Length }) { Store = Store, Input = Input };
        Engine.Ui = new UiSystem(Engine);
        // The main menu that the lobby goes back to has a physics stage.
        Engine.Physics = new Kayma.Platform.Physics.PhysicsWorld(Engine);
        Store.SetString(StoreKeys.OyuncuIsmi, nickname);
        // The lobby's tests read its words as it writes them, in English.
        Store.SetString(PlayerSettings.LanguageKey, Kayma.Game.Texts.Language.English);
        var settings = new ServiceSettings { Host = "127.0.0.1", Port = port };
        tune?.Invoke(settings);
        Client = new MultiplayerClient(settings) { GameVersion = GameSetup.GameVersion };
        EngineNetworking.Attach(Engine, Client);
        // As the game wires it: the leaderboards on the same server.
        Boards = new LeaderboardClient(() => Client.Settings) { GameVersion = GameSetup.GameVersion };
        Engine.Services.Add(Boards);
        Engine.AddService(Boards);
        GameSetup.Register(Engine);
        // The maps belong to another part of the game; an empty stand-in shows where a load went.
        foreach (var map in new[] { "oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3" })
            if (!Engine.Scenes.Exists(map)) Engine.Scenes.Register(map, _ => { });
        Do(() => Engine.Scenes.LoadNow(LobbyScene.Name));
    }

    public void Frame() => Do(() => Engine.RunFrame());

    /// <summary>Runs game code as this game: its engine current, its log lines kept here.</summary>
    public void Do(Action action)
    {
        Engine.MakeCurrent();
        var before = net.Route(LogLines);
        try { action(); }
        finally { net.Route(before); }
    }

    public T Do<T>(Func<T> f)
    {
        T result = default!;
        Do(() => { result = f(); });
        return result;
    }

    public ağabağlan? Lobby => Do(() => ağabağlan.ağabağlansınıfı);
    public sohbet? Chat => Do(() => sohbet.sohbetsınıfı);
    public string Scene => Engine.Scenes.ActiveScene;
    public bool Logged(string text) => LogLines.Exists(l => l.Text == text);
    public int Count(string text) => LogLines.Count(l => l.Text == text);
    public bool InLobby => Client.InLobby && !Active(Paths.Loading);

    /// <summary>Clicks an input field, types into it and presses Enter.</summary>
    public void Type(string path, string text, bool enter = false)
    {
        Click(path);
        Input.Type(text);
        Frame();
        if (enter) { Input.KeyPress(Key.Enter); Frame(); }
    }
    public SceneObject Object(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no {path}");
    public bool Active(string path) => Engine.FindPath(path) is { ActiveInHierarchy: true };
    public string Text(string path) => Object(path).GetComponent<TextLabel>()!.Text;
    public List<oyunculistesi> Rows => Engine.FindComponents<oyunculistesi>().Where(r => r.IsAlive && !r.IsDestroying).ToList();
    public List<string> RoomRows => Engine.FindPath(Paths.RoomList) is { } c
        ? c.Transform.Children.Where(t => !t.SceneObject.IsDestroying).Select(t => t.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Text).ToList() : [];

    /// <summary>
    /// A real press of a UI object through the UI's hit testing. A press that something else would take (the loading
    /// screen, another panel over it, a panel slid away) fails here, not as a later wait that never ends.
    /// </summary>
    public void Click(string path)
    {
        var ui = (UiSystem)Engine.Ui!;
        var at = ui.ScreenCenter(path) ?? throw new InvalidOperationException($"no {path}");
        var target = Object(path).Transform;
        var hit = ui.HitTarget(at);
        Assert.True(hit is not null && IsWithin(hit.SceneObject.Transform, target),
            $"a press on {path} would land on {(hit is null ? "nothing" : PathOf(hit.SceneObject.Transform))}");
        Input.PointerMove(at);
        Input.PointerDown(at);
        Frame();
        Input.PointerUp(at);
        Frame();
    }

    static bool IsWithin(Transform? t, Transform ancestor)
    {
        for (; t is not null; t = t.Parent) if (t == ancestor) return true;
        return false;
    }

    static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.SceneObject.Name : t.SceneObject.Name;

    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.Dispose();
        Client.Dispose();
        Boards.Dispose();
    }
}

/// <summary>Paths of the lobby scene's objects.</summary>
static class Paths
{
    public const string Root = "Canvas/arkaplan/";
    public const string Loading = Root + "yüklemeekranı";
    public const string LoadingText = Loading + "/yüklemeyazısı";
    public const string Main = Root + "anaseçeneklerekranı";
    public const string Search = Root + "odaaramaekranı";
    public const string RoomList = Search + "/odalistesi/Content";
    public const string Create = Root + "odakurmaekranı";
    public const string RoomMenu = Root + "odamenüsü";
    public const string Start = RoomMenu + "/oyunubaşlatbutonu";
    public const string Waiting = RoomMenu + "/bilgimesajı";
    public const string Count = RoomMenu + "/odadaki oyuncu durumu sayısı";
    public const string Status = Root + "oyundakitoplmaodaveoyuncubilgisi";
    public const string Chat = Root + "sohbetpaneli";
    public const string State = Root + "bağlantıdurumu/durum";
    public const string MainMenu = Root + "anamenüyedönbutonu";
    /// <summary>On the lobby's canvas and on a map's.</summary>
    public const string Banner = "Canvas/bağlantıkoptu/şerit";
    public const string Notice = "Canvas/bağlantıkoptu/bilgiekranı";
    public const string NoticeText = Notice + "/panel/bilgiyazısı";
    public const string NoticeBack = Notice + "/panel/anamenü";
}
