using Kayma.Game.Replay;
using Kayma.Platform.Engine;

namespace Kayma;

/// <summary>`--replay FILE`: played in the window over a copy of the player's settings, or re-simulated and checked with `--verify`.</summary>
public static class ReplayHost
{
    /// <summary>Reads the replay; null (and the line printed) for a file that cannot be played.</summary>
    public static Replay? Read(string file)
    {
        try { return ReplayFile.Read(file); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"kayma: cannot play {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>No window, no data folder, no save: 0 when every hash matches, 3 at the first that differs, 2 for a file that cannot be played.</summary>
    public static int Verify(GameOptions options)
    {
        if (Read(options.Replay!) is not { } replay) return ReplayVerify.Unreadable;
        using var store = Platform.Store.Store.InMemory();
        if (!GameSession.TryCreate(options with { Headless = true, ScriptFile = null }, store, out var session, out var error))
        {
            Console.Error.WriteLine($"kayma: {error}");
            return 1;
        }
        using (session)
        {
            var (code, message) = ReplayVerify.Run(session.Engine, replay);
            if (code == ReplayVerify.Verified)
            {
                Console.WriteLine(message);
                // For a leaderboard's verifier: the best chain the drive banked, read by a server that knows nothing else of the game.
                var h = replay.Header;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"best chain\t{h.Map}\t{store.GetFloat(Game.Progress.StoreKeys.Rekor(h.Map)):R}\t{h.PlayerName}"));
            }
            else Console.Error.WriteLine($"kayma: {options.Replay}: {message}");
            return code;
        }
    }

    /// <summary>Loads the replay's map to be watched; false (and the line printed) when it cannot be.</summary>
    public static bool Start(Engine engine, Replay replay, string file)
    {
        if (ReplayStart.Prepare(engine, replay, verify: false, out var error)) return true;
        Console.Error.WriteLine($"kayma: cannot play {file}: {error}");
        return false;
    }
}
