using Kayma.Platform.Engine;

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

    /// <summary>Opens (or creates) DATADIR/save.db, taking the data folder's single-instance lock.</summary>
    /// <exception cref="StoreLockedException">another running game holds the folder</exception>
    public static Store Open(string dataDirectory)
    {
        var dir = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(dir);
        var held = InstanceLock.Acquire(dir);
        try
        {
            var path = Path.Combine(dir, FileName);
            var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            return new Store(path, OpenOrRecover(path, entries), held, entries);
        }
        catch
        {
            held.Dispose();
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

    /// <summary>Writes every changed and deleted key in one transaction; does nothing when nothing changed.
    /// On failure the changes stay pending for the next flush.</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!clearAll && changed.Count == 0) return;
        file?.Write(clearAll, changed, entries);
        changed.Clear();
        clearAll = false;
    }

    /// <summary>For tests: waits until no background checkpoint of the save runs.</summary>
    internal bool WaitForCheckpoint(TimeSpan bound) => file?.Checkpointer.WaitIdle(bound) ?? true;

    /// <summary>Flushes what is pending, closes the file and releases the data folder.</summary>
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Flush();
        }
        finally
        {
            disposed = true;
            file?.Dispose();
            instanceLock?.Dispose();
        }
    }
}
