using Kayma.Game.Menu;
using Kayma.Game.Progress;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

/// <summary>The real "menü" scene, headless, with scripted input, the UI and physics.</summary>
sealed class MenuFixture : IDisposable
{
    public readonly GameFixture Game;
    public readonly ScriptedInput Input = new();

    /// <param name="services">Adds the engine's services (a leaderboard client) before the game registers itself beside them.</param>
    public MenuFixture(Action<Store>? before = null, Store? store = null, Action<Engine>? services = null)
    {
        Game = new GameFixture(store);
        before?.Invoke(Game.Store);
        var e = Game.Engine;
        e.Input = Input;
        e.Ui = new UiSystem(e);
        e.Physics = new PhysicsWorld(e);
        services?.Invoke(e);
        GameSetup.Register(e);
        e.Scenes.LoadNow(GameSetup.MenuScene);
        Game.Frames(2);
    }

    public Engine Engine => Game.Engine;
    public Store Store => Game.Store;
    public T Find<T>() where T : class => Engine.FindComponents<T>(includeInactive: true).Single();
    public menükontrol Menu => Find<menükontrol>();
    public araçseçimlistesi List => Find<araçseçimlistesi>();
    public anamenümarket Market => Find<anamenümarket>();
    public araçdöndürme Orbit => Find<araçdöndürme>();
    public SceneObject Object(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no {path}");
    /// <summary>The model standing on the showroom spot.</summary>
    public string CarOnSpot => Engine.FindWithTag("araç")!.Transform.GetChild(0).Name;
    public void Frames(int n = 1) => Game.Frames(n);

    public void Dispose() => Game.Dispose();
}
