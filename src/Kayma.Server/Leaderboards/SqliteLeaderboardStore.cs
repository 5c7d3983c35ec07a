using Microsoft.Data.Sqlite;

namespace Kayma.Server.Leaderboards;

/// <summary>
/// The boards of a node that runs alone, in one SQLite file (WAL; an empty path keeps them in memory). One
/// connection behind a lock: a submission is one statement and a rank count, well under the server's tick.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    readonly SqliteConnection db;
    readonly SqliteCommand upsert, rank, top, find;
    readonly Lock gate = new();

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
        Exec(path.Length == 0 ? "PRAGMA journal_mode=MEMORY" : "PRAGMA journal_mode=WAL");
        // A lost last moment on power loss costs a chain at worst; a sync per submission would cap the rate.
        Exec("PRAGMA synchronous=NORMAL");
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
        upsert = Prepare("""
            INSERT INTO boards (map, name, score, car, at) VALUES ($map, $name, $score, $car, $at)
            ON CONFLICT (map, name) DO UPDATE SET score = excluded.score, car = excluded.car, at = excluded.at
            WHERE excluded.score > boards.score
            """, "$map", "$name", "$score", "$car", "$at");
        rank = Prepare("SELECT COUNT(*) FROM boards WHERE map = $map AND (score > $score OR (score = $score AND name > $name))",
            "$map", "$score", "$name");
        top = Prepare("SELECT name, score, car, at FROM boards WHERE map = $map ORDER BY score DESC, name DESC LIMIT $count", "$map", "$count");
        find = Prepare("SELECT score, car, at FROM boards WHERE map = $map AND name = $name", "$map", "$name");
    }

    void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    SqliteCommand Prepare(string sql, params string[] names)
    {
        var c = db.CreateCommand();
        c.CommandText = sql;
        foreach (var n in names) c.Parameters.Add(new SqliteParameter { ParameterName = n });
        c.Prepare();
        return c;
    }

    public Task<SubmitOutcome> SubmitAsync(string map, string name, float score, byte car, long atUnixMs)
    {
        lock (gate)
        {
            Set(upsert, map, name, (double)score, (int)car, atUnixMs);
            return Task.FromResult(new SubmitOutcome(upsert.ExecuteNonQuery() > 0));
        }
    }

    public Task<BoardRow[]> TopAsync(string map, int count)
    {
        lock (gate)
        {
            Set(top, map, count);
            var rows = new List<BoardRow>(Math.Min(count, 100));
            using var r = top.ExecuteReader();
            while (r.Read()) rows.Add(new BoardRow(rows.Count + 1, r.GetString(0), (float)r.GetDouble(1), (byte)r.GetInt32(2), r.GetInt64(3)));
            return Task.FromResult(rows.ToArray());
        }
    }

    public Task<BoardRow?> FindAsync(string map, string name)
    {
        lock (gate) return Task.FromResult(FindLocked(map, name));
    }

    BoardRow? FindLocked(string map, string name)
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

    static void Set(SqliteCommand c, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i];
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var c in new[] { upsert, rank, top, find }) c.Dispose();
            db.Dispose();
        }
    }
}
