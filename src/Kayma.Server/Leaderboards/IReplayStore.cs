namespace Kayma.Server.Leaderboards;

/// <summary>
/// The replays behind the boards' entries, one per name and map, kept while the entry stands in the map's top
/// (the server prunes the rest). Thread-safe; a store that cannot be reached throws <see cref="LeaderboardUnavailableException"/>.
/// </summary>
public interface IReplayStore : IDisposable
{
    /// <summary>Keeps (or replaces) the name's replay; false when it would take the total past <paramref name="totalCap"/>.</summary>
    Task<bool> PutAsync(string map, string name, byte[] replay, long totalCap);

    Task<byte[]?> GetAsync(string map, string name);

    /// <summary>The names on the map that have a replay.</summary>
    Task<HashSet<string>> NamesAsync(string map);

    /// <summary>Drops the map's replays of every name not in <paramref name="keep"/>.</summary>
    Task KeepOnlyAsync(string map, IReadOnlyCollection<string> keep);
}
