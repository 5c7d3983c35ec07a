using Kayma.Platform.Engine;
using Microsoft.Data.Sqlite;

namespace Kayma.Platform.Store;

/// <summary>
/// The stored game state: typed values by exact key, read and written in memory and written to save.db
/// by <see cref="Flush"/>, which the frame loop calls at the end of each frame.
/// </summary>
public sealed partial class Store : IDisposable
{
    public const string FileName = "save.db";

    readonly Dictionary<string, StoreValue> entries;
    readonly HashSet<string> changed = new(StringComparer.Ordinal);
    readonly StoreFile? file;
    readonly InstanceLock? instanceLock;
    bool clearAll;
    bool disposed;

    Store(string? filePath, StoreFile? file, InstanceLock? instanceLock, Dictionary<string, StoreValue> entries)
    {
        FilePath = filePath;
        this.file = file;
        this.instanceLock = instanceLock;
        this.entries = entries;
    }

    /// <summary>Readies SQLite on the calling thread (a worker, at start) so that <see cref="Open"/> finds it loaded.</summary>
    public static void WarmUp() => StoreFile.WarmUp();

    /// <summary>Opens (or creates) DATADIR/save.db, taking the data folder's single-instance lock.</summary>
    /// <exception cref="StoreLockedException">another running game holds the folder</exception>
    /// <exception cref="DataFolderException">the folder, its lock or its save cannot be used (read-only, not permitted, a folder, a full disk)</exception>
    public static Store Open(string dataDirectory)
    {
        var dir = Path.GetFullPath(dataDirectory);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw DataFolderException.For(dir, null, e); }
        InstanceLock held;
        try { held = InstanceLock.Acquire(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw DataFolderException.For(dir, InstanceLock.FileName, e); }
        try
        {
            var path = Path.Combine(dir, FileName);
            var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            return new Store(path, OpenOrRecover(path, entries), held, entries);
        }
        catch (Exception e)
        {
            held.Dispose();
            if (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
                throw DataFolderException.For(dir, FileName, e);
            throw;
        }
    }

    /// <summary>The same semantics with nothing on disk, for tests of game scripts.</summary>
    public static Store InMemory() => new(null, null, null, new Dictionary<string, StoreValue>(StringComparer.Ordinal));

    static StoreFile OpenOrRecover(string path, Dictionary<string, StoreValue> entries)
    {
        try
        {
            return StoreFile.Open(path, entries);
        }
        catch (SaveDamagedException e)
        {
            entries.Clear();
            var moved = DamagedSave.MoveAside(path, DateTime.UtcNow);
            Log.Error($"The save file {path} was damaged ({e.Message}); it was moved to {moved} and the game goes on with a fresh store.");
            return StoreFile.Open(path, entries);
        }
    }

    /// <summary>The save file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Keys to write or delete at the next flush; a delete-all counts as one.</summary>
    public int PendingChanges => changed.Count + (clearAll ? 1 : 0);

    /// <summary>A snapshot of the keys, so a caller may delete while it walks them.</summary>
    public IEnumerable<string> Keys => entries.Keys.ToArray();

    /// <summary>Why the last flush failed; null while saving works.</summary>
    public StoreFault? Failure { get; private set; }

    /// <summary>
    /// Writes every changed and deleted key in one transaction; does nothing when nothing changed. Never throws for
    /// a write that fails: the changes stay pending for the next flush, <see cref="Failure"/> says why, and the log
    /// hears of it once, not every frame.
    /// </summary>
    /// <returns>false when the changes could not be written</returns>
    public bool Flush() => Flush(waitForLock: Failure?.Kind != FaultKind.HeldElsewhere, closing: false);

    // Another program holding the write lock is waited for briefly once; while it keeps holding it, later frames
    // only try, so the frame loop does not stall.
    bool Flush(bool waitForLock, bool closing)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!clearAll && changed.Count == 0) return true;
        if (file is not null)
        {
            try
            {
                file.Write(clearAll, changed, entries, waitForLock);
            }
            catch (Exception e)
            {
                Failed(StoreFault.Of(e, FilePath), closing);
                return false;
            }
        }
        var written = PendingChanges;
        changed.Clear();
        clearAll = false;
        if (Failure is not null)
        {
            Failure = null;
            Log.Info($"Saving works again: {written} pending change(s) written to {FilePath}.");
        }
        return true;
    }

    void Failed(StoreFault fault, bool closing)
    {
        var first = Failure is null || Failure.Kind != fault.Kind;
        Failure = fault;
        if (closing)
            Log.Error($"The game closes without saving {PendingDescription()}: saving to {FilePath} failed ({fault.Reason}: {fault.Detail}).");
        else if (first)
            Log.Error($"Saving the game to {FilePath} failed ({fault.Reason}: {fault.Detail}); {PendingDescription()} stay pending and are tried again every frame.");
    }

    /// <summary>"3 change(s) (para, driftskoru, yakıtkayıt)", for the log.</summary>
    string PendingDescription()
    {
        const int Shown = 12;
        var keys = changed.Take(Shown).ToList();
        if (clearAll) keys.Insert(0, "(every entry deleted)");
        var more = changed.Count > Shown ? $", and {changed.Count - Shown} more" : "";
        return $"{PendingChanges} change(s) ({string.Join(", ", keys)}{more})";
    }

    /// <summary>For tests: waits until no background checkpoint of the save runs.</summary>
    internal bool WaitForCheckpoint(TimeSpan bound) => file?.Checkpointer.WaitIdle(bound) ?? true;

    /// <summary>Flushes what is pending, closes the file and releases the data folder; a save that cannot be
    /// written is logged with what was lost, and closing goes on.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush(waitForLock: true, closing: true);
        disposed = true;
        try { file?.Dispose(); }
        catch (Exception e) { Log.Warning($"Closing the save file failed: {e.Message}"); }
        instanceLock?.Dispose();
    }
}
