namespace Kayma.Server.Leaderboards;

/// <summary>One name's best chain on a map.</summary>
public readonly record struct BoardRow(int Rank, string Name, float Score, byte Car, long AtUnixMs);

/// <summary>
/// What a submission did: whether it raised the name's best. Not the name's place: SQLite counts a place row by
/// row, which would cap a node's submissions far below what its players send; a page asks for it when shown.
/// </summary>
public readonly record struct SubmitOutcome(bool Improved);

/// <summary>
/// The best chain per player name and map. Thread-safe: the server thread submits, the HTTP page reads.
/// Ties keep the order Redis gives equal scores (by name, descending bytes), so one node and a cluster agree.
/// A store that cannot be reached throws <see cref="LeaderboardUnavailableException"/>.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>Keeps the score if it beats the name's best on the map (with its car and time).</summary>
    Task<SubmitOutcome> SubmitAsync(string map, string name, float score, byte car, long atUnixMs);

    /// <summary>The map's best <paramref name="count"/> entries, best first.</summary>
    Task<BoardRow[]> TopAsync(string map, int count);

    /// <summary>The name's place and best on the map, or null when it has none.</summary>
    Task<BoardRow?> FindAsync(string map, string name);
}

public sealed class LeaderboardUnavailableException(string message, Exception inner) : Exception(message, inner);
