using Kayma.Platform.Engine;
using Microsoft.Data.Sqlite;

namespace Kayma.Platform.Store;

/// <summary>
/// Copies the WAL back into save.db off the main thread. SQLite's own automatic checkpoint runs inside a
/// commit and fsyncs, which costs a frame 15-20 ms every thousand flushes; a passive checkpoint on a
/// connection of its own does not hold up the writer. The WAL starts over at the first commit after a
/// checkpoint has caught up with it.
/// </summary>
sealed class WalCheckpointer : IDisposable, IThreadPoolWorkItem
{
    // A flush writes a page or two, so this keeps the WAL around a megabyte.
    internal const int FlushesPerCheckpoint = 256;
    // Back-to-back flushes (headless runs) never leave a checkpoint a gap to catch up in; past this many
    // WAL pages the writer restarts the WAL itself, one hitch instead of a WAL without end.
    internal const long MaxWalPages = 4096;
    const int PassesPerCheckpoint = 4;

    readonly SqliteConnection connection;
    readonly ManualResetEventSlim idle = new(true);
    int flushes;
    int running;
    volatile bool walTooLong;

    public WalCheckpointer(SqliteConnection ownConnection)
    {
        connection = ownConnection;
        connection.Open();
    }

    /// <summary>Called by the main thread after each committed flush; true when the writer should restart the WAL now.</summary>
    public bool Flushed()
    {
        if (walTooLong && Volatile.Read(ref running) == 0)
        {
            walTooLong = false;
            flushes = 0;
            return true;
        }
        if (++flushes < FlushesPerCheckpoint) return false;
        if (Interlocked.CompareExchange(ref running, 1, 0) != 0) return false; // the last one is still at work
        flushes = 0;
        idle.Reset();
        // Queued as itself: a callback with a state would allocate its work item on the frame that flushes.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return false;
    }

    void IThreadPoolWorkItem.Execute() => Checkpoint();

    void Checkpoint()
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            // Each pass has only what was committed during the last one to copy, so a few passes catch up.
            for (var pass = 0; pass < PassesPerCheckpoint; pass++)
            {
                using var reader = command.ExecuteReader();
                if (!reader.Read()) break;
                long busy = reader.GetInt64(0), pages = reader.GetInt64(1), copied = reader.GetInt64(2);
                walTooLong = pages > MaxWalPages;
                if (busy == 0 && pages == copied) break;
            }
        }
        catch (Exception e)
        {
            // Nothing is lost: the WAL holds every commit and the next checkpoint tries again.
            Log.Warning($"Save checkpoint failed: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref running, 0);
            idle.Set();
        }
    }

    /// <summary>For tests: waits until no checkpoint runs.</summary>
    internal bool WaitIdle(TimeSpan bound) => idle.Wait(bound);

    public void Dispose()
    {
        if (!idle.Wait(TimeSpan.FromSeconds(10)))
        {
            // Closing under a running checkpoint would pull the connection from beneath it; leave both be.
            Log.Warning("Save checkpoint still running at close; leaving it to finish.");
            return;
        }
        connection.Dispose();
        idle.Dispose();
    }
}
