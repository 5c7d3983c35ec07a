using Microsoft.Data.Sqlite;

namespace Kayma.Platform.Store;

/// <summary>
/// The save file: one SQLite table of typed settings in WAL mode. Writes go through commands prepared once,
/// in one transaction per flush.
/// </summary>
sealed partial class StoreFile : IDisposable
{
    const string Schema =
        "CREATE TABLE settings(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value NOT NULL)";

    // SQLite cannot hold NaN as REAL, so a NaN float is kept as this text under kind 'float'.
    internal const string NaNText = "NaN";

    readonly SqliteConnection connection;
    readonly WalCheckpointer checkpointer;
    readonly SqliteCommand upsert, delete, deleteAll, begin, commit, rollback, restartWal;
    readonly SqliteParameter upsertKey, upsertKind, upsertValue, deleteKey;

    StoreFile(SqliteConnection connection, WalCheckpointer checkpointer)
    {
        this.connection = connection;
        this.checkpointer = checkpointer;
        upsert = Command("INSERT INTO settings(key, kind, value) VALUES ($key, $kind, $value) " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Text);
        // no fixed type: each kind binds as itself (INTEGER, REAL or TEXT)
        upsertValue = upsert.Parameters.Add(new SqliteParameter("$value", 0L));
        delete = Command("DELETE FROM settings WHERE key = $key");
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = Command("DELETE FROM settings");
        begin = Command("BEGIN IMMEDIATE");
        commit = Command("COMMIT");
        rollback = Command("ROLLBACK");
        restartWal = Command("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Opens the file, checks it and loads its rows; throws <see cref="SaveDamagedException"/> when it is not a sound save.</summary>
    public static StoreFile Open(string path, Dictionary<string, StoreValue> into)
    {
        var fresh = true;
        if (File.Exists(path))
        {
            // Inspect read-only: a read-write connection would checkpoint and delete the WAL on close,
            // and a damaged save must be moved aside exactly as it was found.
            using var inspect = Connect(path, SqliteOpenMode.ReadOnly);
            Guard(() => { inspect.Open(); fresh = Inspect(inspect); });
        }
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Guard(() =>
            {
                connection.Open();
                Prepare(connection, fresh);
                Load(connection, into);
            });
            return new StoreFile(connection, new WalCheckpointer(Connect(path, SqliteOpenMode.ReadWrite)));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A closed store must really let go of the file: the next Open may move it aside.
    static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());

    static void Guard(Action work)
    {
        try
        {
            work();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            throw new SaveDamagedException(e.Message, e);
        }
    }

    /// <summary>Writes the changed keys: a present key is upserted, an absent one deleted; all in one transaction.</summary>
    public void Write(bool clearAll, IEnumerable<string> changed, Dictionary<string, StoreValue> entries)
    {
        begin.ExecuteNonQuery();
        try
        {
            if (clearAll) deleteAll.ExecuteNonQuery();
            foreach (var key in changed)
            {
                if (entries.TryGetValue(key, out var value)) Upsert(key, value);
                else if (!clearAll) { deleteKey.Value = key; delete.ExecuteNonQuery(); }
            }
            commit.ExecuteNonQuery();
        }
        catch
        {
            // SQLite may already have rolled back on an I/O error; a second rollback would hide the cause.
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) rollback.ExecuteNonQuery();
            throw;
        }
        if (checkpointer.Flushed()) restartWal.ExecuteNonQuery();
    }

    internal WalCheckpointer Checkpointer => checkpointer;

    void Upsert(string key, StoreValue value)
    {
        upsertKey.Value = key;
        upsertKind.Value = value.KindName;
        upsertValue.Value = value.Kind switch
        {
            StoreKind.Int => (long)value.Int,
            StoreKind.Float when float.IsNaN(value.Float) => NaNText,
            // float to double is exact, so the REAL reads back as the very same float
            StoreKind.Float => (double)value.Float,
            _ => value.Text,
        };
        upsert.ExecuteNonQuery();
    }

    public void Dispose()
    {
        checkpointer.Dispose();
        foreach (var command in new[] { upsert, delete, deleteAll, begin, commit, rollback, restartWal }) command.Dispose();
        // The last connection to close checkpoints the rest and removes the WAL.
        connection.Dispose();
    }
}

/// <summary>The save is not a SQLite database, fails its integrity check, or holds another schema.</summary>
sealed class SaveDamagedException(string reason, Exception? inner = null) : Exception(reason, inner);
