/*
 * Holds the SQLite and Redis leaderboard stores to one set of expectations, called directly with
 * no server or client between. Store builds the kind a test names and hides what it needs behind
 * ILeaderboardStore. A separate test closes a SQLite store and reads its file through a second
 * one.
 */
using Kayma.Server.Cluster;
using Kayma.Server.Leaderboards;
using Kayma.Server.Tests.Cluster;
using RedisProcess = Kayma.Server.Tests.Cluster.RedisProcess;

namespace Kayma.Server.Tests.Leaderboards;

/// <summary>Both stores keep the same boards: each name's best, ranked alike, ties included.</summary>
[Collection("cluster")]
public class StoreTests
{
    /// <summary>
    /// Each string is handed to Store's constructor, where anything but "sqlite" starts a Redis
    /// process.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "sqlite", "redis" };

    sealed class Store : IDisposable
    {
        /// <summary>
        /// Both stay null for SQLite, hence the null-conditional calls in Dispose.
        /// </summary>
        readonly RedisProcess? redis;
        readonly RedisCluster? cluster;
        public ILeaderboardStore Boards { get; }

        public Store(string kind)
        {
            if (kind == "sqlite") { Boards = new SqliteLeaderboardStore(""); return; }
            redis = new RedisProcess();
            cluster = new RedisCluster(ClusterNodes.Settings(redis), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            Boards = new RedisLeaderboardStore(cluster);
        }

        public void Dispose()
        {
            // Last made, first closed: the boards use the cluster's connection, and the cluster
            // needs the Redis process.
            Boards.Dispose();
            cluster?.Dispose();
            redis?.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_board_keeps_each_names_best_and_ranks_ties_alike(string kind)
    {
        using var store = new Store(kind);
        var b = store.Boards;
        Assert.Equal(new SubmitOutcome(true), await b.SubmitAsync("m", "ayşe", 500, 2, 1000));
        Assert.Equal(new SubmitOutcome(true), await b.SubmitAsync("m", "can", 900, 1, 2000));
        // A lower chain of the same name changes nothing, not even the car or time of the best.
        Assert.Equal(new SubmitOutcome(false), await b.SubmitAsync("m", "ayşe", 400, 0, 3000));
        // A better chain replaces the whole row: the top list below shows car 0 and time 4000, not
        // the earlier 2 and 1000.
        Assert.Equal(new SubmitOutcome(true), await b.SubmitAsync("m", "ayşe", 950, 0, 4000));
        // Equal scores: the name later in byte order first.
        await b.SubmitAsync("m", "bora", 500, 1, 5000);
        // Ties with bora at 500. The byte for d comes after the one for b, so deniz takes rank 3
        // and bora rank 4, although bora was there first; tied names do not share a rank.
        await b.SubmitAsync("m", "deniz", 500, 2, 6000);
        // A higher score on another map, which must not show up in the lists of "m".
        await b.SubmitAsync("other", "zeki", 99999, 0, 7000);

        var top = await b.TopAsync("m", 10);
        Assert.Equal(["1 ayşe 950 0 4000", "2 can 900 1 2000", "3 deniz 500 2 6000", "4 bora 500 1 5000"],
            top.Select(r => $"{r.Rank} {r.Name} {r.Score} {r.Car} {r.AtUnixMs}"));
        Assert.Equal(2, (await b.TopAsync("m", 2)).Length);
        // The rank of a single lookup has to agree with the list, ties included.
        Assert.Equal(new BoardRow(4, "bora", 500, 1, 5000), await b.FindAsync("m", "bora"));
        Assert.Null(await b.FindAsync("m", "zeki"));
        Assert.Empty(await b.TopAsync("empty", 10));
    }

    [Fact]
    public async Task A_lone_nodes_boards_outlive_it_in_their_file()
    {
        var dir = Directory.CreateTempSubdirectory("kayma-boards-");
        try
        {
            // The "sub" folder does not exist yet, so the store has to create it.
            var path = Path.Combine(dir.FullName, "sub", "leaderboards.db");
            // Disposed before the second store opens, so the row can only come from the file.
            using (var first = new SqliteLeaderboardStore(path)) await first.SubmitAsync("m", "ayşe", 1234, 2, 42);
            using var again = new SqliteLeaderboardStore(path);
            Assert.Equal(new BoardRow(1, "ayşe", 1234, 2, 42), await again.FindAsync("m", "ayşe"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
