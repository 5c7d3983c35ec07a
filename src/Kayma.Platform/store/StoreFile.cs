using Microsoft.Data.Sqlite;

namespace Kayma.Platform.Store;

/// <summary>
/// The save file: one SQLite table of typed settings in WAL mode. Writes go through statements prepared once,
/// in one transaction per flush.
/// </summary>
sealed partial class StoreFile : IDisposable
{
    const string Schema =
        "CREATE TABLE settings(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value NOT NULL)";

    // How long a flush waits for another program's write lock before it gives up for this frame.
    internal const int LockWaitMs = 100;

    readonly SqliteConnection connection;
    readonly WalCheckpointer checkpointer;
    // What a flush of changed keys runs, stepped without a command; deletes and the rest are rare and stay commands.
    readonly SaveStatement upsert, begin, commit;
    readonly SqliteCommand delete, deleteAll, rollback, restartWal;
    readonly SqliteParameter deleteKey;
    bool waitsForLock;

    StoreFile(SqliteConnection connection, WalCheckpointer checkpointer)
    {
        this.connection = connection;
        this.checkpointer = checkpointer;
        // Parameters by position: key, kind, and a value of no fixed type (each kind binds as itself: INTEGER, REAL or TEXT).
        upsert = new SaveStatement(connection, "INSERT INTO settings(key, kind, value) VALUES (?1, ?2, ?3) " +
                                               "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        begin = new SaveStatement(connection, "BEGIN IMMEDIATE");
        commit = new SaveStatement(connection, "COMMIT");
        delete = Command("DELETE FROM settings WHERE key = $key");
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = Command("DELETE FROM settings");
        rollback = Command("ROLLBACK");
        restartWal = Command("PRAGMA wal_checkpoint(TRUNCATE)");
        WaitForLock(true);
    }

    // SQLite's own busy handler does the waiting, bounded; without it a held lock fails the flush at once.
    void WaitForLock(bool wait)
    {
        if (wait == waitsForLock) return;
        waitsForLock = wait;
        SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, wait ? LockWaitMs : 0);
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

    /// <summary>
    /// Loads SQLite's native library and the connection-string machinery without touching a file: some 25 ms
    /// that a worker can spend while the command line and the log are read, before the save is opened.
    /// </summary>
    public static void WarmUp()
    {
        using var unopened = Connect(":memory:", SqliteOpenMode.Memory);
    }

    // A closed store must really let go of the file: the next Open may move it aside.
    // Opening waits at most a second for a lock another program holds; the flush sets its own, shorter wait.
    static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString());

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
    public void Write(bool clearAll, HashSet<string> changed, Dictionary<string, StoreValue> entries, bool waitForLock = true)
    {
        WaitForLock(waitForLock);
        begin.Run();
        try
        {
            if (clearAll) deleteAll.ExecuteNonQuery();
            foreach (var key in changed)
            {
                if (entries.TryGetValue(key, out var value)) Upsert(key, value);
                else if (!clearAll) { deleteKey.Value = key; delete.ExecuteNonQuery(); }
            }
            commit.Run();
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
        upsert.Bind(1, key);
        upsert.Bind(2, value.KindName);
        switch (value.Kind)
        {
            case StoreKind.Int: upsert.Bind(3, (long)value.Int); break;
            // float to double is exact, so the REAL reads back as the very same float
            case StoreKind.Float: upsert.Bind(3, (double)value.Float); break;
            default: upsert.Bind(3, value.Text); break;
        }
        upsert.Run();
    }

    public void Dispose()
    {
        checkpointer.Dispose();
        foreach (var statement in new[] { upsert, begin, commit }) statement.Dispose();
        foreach (var command in new[] { delete, deleteAll, rollback, restartWal }) command.Dispose();
        // The last connection to close checkpoints the rest and removes the WAL.
        connection.Dispose();
    }
}

/// <summary>The save is not a SQLite database, fails its integrity check, or holds another schema.</summary>
sealed class SaveDamagedException(string reason, Exception? inner = null) : Exception(reason, inner);
