/*
 * Stores best scores in SQLite by turning each call into a queued work item that a single writer
 * thread runs. The public methods only wrap their SQL in a delegate and return a task; the writer
 * collects waiting items, runs them between BEGIN and COMMIT, and only then completes their tasks.
 * After the constructor, the connection and its prepared commands are used by that thread alone
 * until Dispose, which is why they need no lock. An SQLite error fails the whole batch, reads
 * included.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Kayma.Server.Leaderboards;

/// <summary>
/// The boards of a node that runs alone, in one SQLite file (WAL; an empty path keeps them in memory). One
/// connection on a thread of its own: the server thread only queues, so a checkpoint or a slow disk never holds up
/// its players, and what queued meanwhile is written in one transaction.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>Most requests written in one transaction.</summary>
    const int Batch = 512;

    readonly SqliteConnection db;
    readonly SqliteCommand upsert, rank, top, find, begin, commit, rollback;
    readonly BlockingCollection<Work> queue = new();
    readonly Thread writer;

    /// <summary>
    /// One queued request, in two stages: Run does the SQL inside the transaction, then either
    /// Complete or Fail settles the caller's task once the batch's fate is known.
    /// </summary>
    abstract class Work
    {
        public abstract void Run(SqliteLeaderboardStore store);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    sealed class Work<T>(Func<SqliteLeaderboardStore, T> run) : Work
    {
        /// <summary>
        /// Without asynchronous continuations, a caller's code after its await could run on the
        /// writer thread and hold up the queue.
        /// </summary>
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Held back until Complete, so no caller sees a result whose transaction may still fail.
        /// </summary>
        T result = default!;
        public override void Run(SqliteLeaderboardStore store) => result = run(store);
        public override void Complete() => Done.TrySetResult(result);
        public override void Fail(Exception e) => Done.TrySetException(new LeaderboardUnavailableException("the boards' file failed: " + e.Message, e));
    }

    /// <summary>
    /// The order matters: the table must exist before the commands that name it are prepared, and
    /// the thread starts last because it uses all of them.
    /// </summary>
    public SqliteLeaderboardStore(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path.Length == 0 ? ":memory:" : path,
            Pooling = false,
        }.ToString());
        db.Open();
        // An in-memory database has no file to keep a write-ahead log beside, so it gets the
        // memory journal.
        Exec(path.Length == 0 ? "PRAGMA journal_mode=MEMORY" : "PRAGMA journal_mode=WAL");
        // A lost last moment on power loss costs a chain at worst; a sync per batch would cap the rate.
        Exec("PRAGMA synchronous=NORMAL");
        // The key allows one row per name on a map. The index has the same order as the top query,
        // with equal scores ranked by name descending.
        Exec("""
            CREATE TABLE IF NOT EXISTS boards (
                map   TEXT NOT NULL,
                name  TEXT NOT NULL,
                score REAL NOT NULL,
                car   INTEGER NOT NULL,
                at    INTEGER NOT NULL,
                PRIMARY KEY (map, name)
            );
            CREATE INDEX IF NOT EXISTS boards_order ON boards (map, score DESC, name DESC);
            """);
        // An equal or lower score updates no row, so the car and time stay those of the best
        // chain.
        upsert = Prepare("""
            INSERT INTO boards (map, name, score, car, at) VALUES ($map, $name, $score, $car, $at)
            ON CONFLICT (map, name) DO UPDATE SET score = excluded.score, car = excluded.car, at = excluded.at
            WHERE excluded.score > boards.score
            """, "$map", "$name", "$score", "$car", "$at");
        // Counts the rows standing ahead, with the same tie rule as the top query; the two must
        // change together or a found rank would disagree with the list.
        rank = Prepare("SELECT COUNT(*) FROM boards WHERE map = $map AND (score > $score OR (score = $score AND name > $name))",
            "$map", "$score", "$name");
        top = Prepare("SELECT name, score, car, at FROM boards WHERE map = $map ORDER BY score DESC, name DESC LIMIT $count", "$map", "$count");
        find = Prepare("SELECT score, car, at FROM boards WHERE map = $map AND name = $name", "$map", "$name");
        begin = Prepare("BEGIN");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        writer = new Thread(Write) { Name = "kayma-boards", IsBackground = true };
        writer.Start();
    }

    void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// The order of the names here is the order in which Set expects its values.
    /// </summary>
    SqliteCommand Prepare(string sql, params string[] names)
    {
        var c = db.CreateCommand();
        c.CommandText = sql;
        foreach (var n in names) c.Parameters.Add(new SqliteParameter { ParameterName = n });
        c.Prepare();
        return c;
    }

    /// <summary>
    /// Once Dispose has closed the queue, Add throws; the caller then gets a failed task instead of
    /// an exception from the call itself.
    /// </summary>
    Task<T> Queue<T>(Func<SqliteLeaderboardStore, T> run)
    {
        var work = new Work<T>(run);
        try { queue.Add(work); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { work.Fail(e); }
        return work.Done.Task;
    }

    public Task<SubmitOutcome> SubmitAsync(string map, string name, float score, byte car, long atUnixMs) => Queue(s =>
    {
        Set(s.upsert, map, name, (double)score, (int)car, atUnixMs);
        // One row when the name is new or its score rose, zero when the stored score stands.
        return new SubmitOutcome(s.upsert.ExecuteNonQuery() > 0);
    });

    public Task<BoardRow[]> TopAsync(string map, int count) => Queue(s =>
    {
        Set(s.top, map, count);
        // The 100 limits only the initial capacity; the list grows to whatever the query returns.
        var rows = new List<BoardRow>(Math.Min(count, 100));
        using var r = s.top.ExecuteReader();
        while (r.Read()) rows.Add(new BoardRow(rows.Count + 1, r.GetString(0), (float)r.GetDouble(1), (byte)r.GetInt32(2), r.GetInt64(3)));
        return rows.ToArray();
    });

    public Task<BoardRow?> FindAsync(string map, string name) => Queue(s => s.FindNow(map, name));

    /// <summary>
    /// Runs on the writer thread, so no submission can land between reading the row and counting
    /// those above it. With a at 700, b at 700 and c at 900, finding a counts c and b, which gives
    /// rank 3.
    /// </summary>
    BoardRow? FindNow(string map, string name)
    {
        Set(find, map, name);
        double score;
        byte car;
        long at;
        using (var r = find.ExecuteReader())
        {
            if (!r.Read()) return null;
            (score, car, at) = (r.GetDouble(0), (byte)r.GetInt32(1), r.GetInt64(2));
        }
        Set(rank, map, score, name);
        int above = Convert.ToInt32(rank.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        return new BoardRow(above + 1, name, (float)score, car, at);
    }

    /// <summary>
    /// Binds by position, not by name, and the commands are reused, so callers pass a value for
    /// each parameter in the order given to Prepare.
    /// </summary>
    static void Set(SqliteCommand c, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i];
    }

    void Write()
    {
        var batch = new List<Work>(Batch);
        // Blocks while the queue is empty, and ends only when adding is complete and the remaining
        // items have been taken.
        foreach (var first in queue.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < Batch && queue.TryTake(out var more)) batch.Add(more);
            try
            {
                begin.ExecuteNonQuery();
                foreach (var w in batch) w.Run(this);
                commit.ExecuteNonQuery();
                // Completed after the commit, so a submission reported as taken is already part of
                // a committed transaction.
                foreach (var w in batch) w.Complete();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // A full disk or a damaged file: this batch is lost to its callers, who say so; the next one tries again.
                try { if (!db.AutoCommit()) rollback.ExecuteNonQuery(); }
                catch (SqliteException) { }
                // Items that ran without error fail too, because their changes went with the same
                // transaction.
                foreach (var w in batch) w.Fail(e);
            }
        }
    }

    public void Dispose()
    {
        // Closing the queue first lets the writer finish what is waiting and leave its loop; the
        // join gives it up to five seconds before the commands and connection are disposed.
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(5));
        foreach (var c in new[] { upsert, rank, top, find, begin, commit, rollback }) c.Dispose();
        db.Dispose();
        queue.Dispose();
    }
}

/// <summary>
/// Lets the writer roll back only when a transaction is really open: BEGIN itself may have failed,
/// or SQLite may have rolled back on its own after an error such as a full disk, and a ROLLBACK
/// would then be an error.
/// </summary>
static class SqliteConnectionExtensions
{
    /// <summary>Whether no transaction is open on the connection.</summary>
    public static bool AutoCommit(this SqliteConnection c) => SQLitePCL.raw.sqlite3_get_autocommit(c.Handle) != 0;
}
