/*
 * Stores one byte array per map and name, on disk or in a dictionary, behind an asynchronous
 * interface whose bodies are plain blocking code. Put, get, list and prune each hand a lambda to
 * Run, which moves it to the thread pool; the lambda holds the gate throughout, file access
 * included, so these operations run one at a time. Names and Length hide which backing is in use
 * and take no lock themselves, so their callers must hold it.
 */
using System.Text;

namespace Kayma.Server.Leaderboards;

/// <summary>
/// A lone node's replays: a folder beside its boards' file, MAP/NAME.kreplay with the name hex-encoded (a name is
/// no path); no folder keeps them in memory. The total is counted at open and kept up to date under one lock.
/// </summary>
public sealed class FolderReplayStore : IReplayStore
{
    const string Extension = ".kreplay";
    readonly string? folder;
    readonly Dictionary<(string Map, string Name), byte[]> memory = [];
    readonly Lock gate = new();
    long total;

    public FolderReplayStore(string? folder)
    {
        this.folder = folder;
        if (folder == null) return;
        Directory.CreateDirectory(folder);
        // A ".tmp" left by an interrupted put does not match the pattern and so stays out of the
        // total.
        foreach (var f in Directory.EnumerateFiles(folder, "*" + Extension, SearchOption.AllDirectories)) total += new FileInfo(f).Length;
    }

    /// <summary>Where a node keeps its replays beside its boards' file: "leaderboards.db" → "leaderboards-replays/".</summary>
    public static string FolderBeside(string boardsFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(boardsFile))!, Path.GetFileNameWithoutExtension(boardsFile) + "-replays");

    public long TotalBytes { get { lock (gate) return total; } }

    /// <summary>
    /// Map "ab" and name "Al" give 6162/416C.kreplay under the folder; Names reverses the file
    /// part.
    /// </summary>
    string FileOf(string map, string name) => Path.Combine(folder!, Convert.ToHexString(Encoding.UTF8.GetBytes(map)), Convert.ToHexString(Encoding.UTF8.GetBytes(name)) + Extension);

    public Task<bool> PutAsync(string map, string name, byte[] replay, long totalCap) => Run(() =>
    {
        lock (gate)
        {
            long old = Length(map, name);
            // The replaced replay's bytes are given back first: with 900 stored, 300 of them this
            // name's, a new 350 makes 950 and fits a cap of 1000. Landing exactly on the cap is
            // accepted.
            if (total - old + replay.Length > totalCap) return false;
            if (folder == null) memory[(map, name)] = replay;
            else
            {
                var path = FileOf(map, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Written aside and then moved, so a write that fails midway leaves the earlier
                // replay whole; total, changed only afterwards, still counts that one.
                File.WriteAllBytes(path + ".tmp", replay);
                File.Move(path + ".tmp", path, overwrite: true);
            }
            total += replay.Length - old;
            return true;
        }
    });

    public Task<byte[]?> GetAsync(string map, string name) => Run(() =>
    {
        lock (gate)
        {
            if (folder == null) return memory.GetValueOrDefault((map, name));
            var path = FileOf(map, name);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
    });

    public Task<HashSet<string>> NamesAsync(string map) => Run(() =>
    {
        // Names is lazy, so the set must be filled before the lock is released.
        lock (gate) return new HashSet<string>(Names(map), StringComparer.Ordinal);
    });

    public Task KeepOnlyAsync(string map, IReadOnlyCollection<string> keep) => Do(() =>
    {
        lock (gate)
        {
            // ToList finishes the enumeration before the loop starts removing from what it reads.
            foreach (var name in Names(map).Where(n => !keep.Contains(n)).ToList())
            {
                // Measured before the removal, after which Length would give 0 and the total would
                // never shrink.
                total -= Length(map, name);
                if (folder == null) memory.Remove((map, name));
                else File.Delete(FileOf(map, name));
            }
        }
        return true;
    });

    IEnumerable<string> Names(string map)
    {
        if (folder == null) return memory.Keys.Where(k => k.Map == map).Select(k => k.Name);
        // Only the directory part is used, so the name passed here does not matter.
        var dir = Path.GetDirectoryName(FileOf(map, "")) ?? "";
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + Extension)
            .Select(f => Encoding.UTF8.GetString(Convert.FromHexString(Path.GetFileNameWithoutExtension(f))));
    }

    long Length(string map, string name)
    {
        if (folder == null) return memory.TryGetValue((map, name), out var r) ? r.Length : 0;
        var info = new FileInfo(FileOf(map, name));
        return info.Exists ? info.Length : 0;
    }

    // The disk is not the server thread's to wait on; a failing one is an unavailable store.
    static async Task<T> Run<T>(Func<T> work)
    {
        try { return await Task.Run(work).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LeaderboardUnavailableException("the replays' folder failed: " + e.Message, e);
        }
    }

    static async Task Do(Func<bool> work) => await Run(work).ConfigureAwait(false);

    public void Dispose() { }
}
