using Kayma.Platform.Engine;

namespace Kayma.Game.Replay;

/// <summary>
/// A replay watched from inside the game (a board row's İZLE): its map plays over a copy of the player's save, so
/// nothing the replayed drive does (its chains, its fuel, its car) touches theirs, and Esc goes back to the menu.
/// The store is swapped between the old scene's unloading and the new one's building, so neither sees the other's.
/// </summary>
public static class ReplayWatch
{
    public static bool Start(Engine engine, Replay replay, out string? error)
    {
        error = ReplayStart.Problem(engine, replay);
        if (error is not null || engine.Store is not { } own) return false;
        var session = ReplaySession.Of(engine);
        session.Watching = own;
        BeforeBuilding(engine, () =>
        {
            engine.Store = own.CopyInMemory();
            ReplayStart.Prepare(engine, replay, verify: false, out _, load: false);
        });
        engine.Scenes.Load(replay.Header.Map);
        return true;
    }

    /// <summary>Back to the menu on the player's own save; false when no replay is watched from inside the game.</summary>
    public static bool Stop(Engine engine)
    {
        var session = ReplaySession.Of(engine);
        if (session.Watching is not { } own) return false;
        session.Watching = null;
        BeforeBuilding(engine, () =>
        {
            var copy = engine.Store;
            engine.Store = own;
            if (!ReferenceEquals(copy, own)) copy?.Dispose();
            session.Playing = null;
        });
        engine.Scenes.Load(GameSetup.MenuScene);
        return true;
    }

    static void BeforeBuilding(Engine engine, Action swap)
    {
        void Once(string _)
        {
            engine.Scenes.Building -= Once;
            swap();
        }
        engine.Scenes.Building += Once;
    }
}
