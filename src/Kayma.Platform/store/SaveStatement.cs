using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kayma.Platform.Store;

/// <summary>
/// A statement of the flush, prepared once on the save connection's own handle and stepped directly. A command
/// allocates a reader, an iterator and a binder per parameter on every run, and the flush runs on any frame that
/// changed a key (the drift score while scoring); this allocates nothing. Errors surface as the same
/// <see cref="SqliteException"/> a command throws.
/// </summary>
sealed class SaveStatement : IDisposable
{
    const int BusyTimeoutMs = 30_000;
    readonly sqlite3 db;
    readonly sqlite3_stmt statement;

    public SaveStatement(SqliteConnection connection, string sql)
    {
        db = connection.Handle ?? throw new InvalidOperationException("The save connection is not open.");
        Check(raw.sqlite3_prepare_v2(db, sql, out statement));
    }

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(statement, index, value));

    public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(statement, index, value));

    // An empty span pins to a null pointer, which SQLite binds as NULL: "" goes through the copying overload.
    public void Bind(int index, string value) =>
        Check(value.Length == 0 ? raw.sqlite3_bind_text(statement, index, "") : raw.sqlite3_bind_text16(statement, index, value.AsSpan()));

    /// <summary>Runs the statement to its end and makes it ready to run again.</summary>
    public void Run()
    {
        int rc = raw.sqlite3_step(statement);
        // As a command does: a file another connection holds is waited for, up to the commands' default timeout.
        long giveUp = Environment.TickCount64 + BusyTimeoutMs;
        while (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && Environment.TickCount64 < giveUp)
        {
            raw.sqlite3_reset(statement);
#pragma warning disable RS0030 // a file another connection holds gives nothing to wait on; retry up to the busy timeout, as SQLite does
            Thread.Sleep(5);
#pragma warning restore RS0030
            rc = raw.sqlite3_step(statement);
        }
        if (rc is raw.SQLITE_DONE or raw.SQLITE_ROW)
        {
            raw.sqlite3_reset(statement);
            return;
        }
        try { Check(rc); }
        finally { raw.sqlite3_reset(statement); }
    }

    void Check(int rc) => SqliteException.ThrowExceptionForRC(rc, db);

    public void Dispose() => statement.Dispose();
}
