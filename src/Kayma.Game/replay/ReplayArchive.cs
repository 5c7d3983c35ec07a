using System.Globalization;
using Kayma.Platform.Engine;

namespace Kayma.Game.Replay;

/// <summary>
/// The drives kept in the replays folder: the last <see cref="Kept"/> as "YYYYMMDD-HHMMSS-MAP.kreplay", and the run
/// behind each map's personal best as "best-MAP.kreplay", which pruning never removes.
/// </summary>
public static class ReplayArchive
{
    public const int Kept = 20;
    const string BestPrefix = "best-";

    public static string BestPath(string folder, string map) => Path.Combine(folder, BestPrefix + map + ReplayFile.Extension);

    /// <summary>Writes a finished drive and prunes the old ones; a failure to write is logged and costs only the replay.</summary>
    public static string? Keep(string folder, Replay replay, StepLog steps, bool personalBest)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = replay.Header.StartedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, stamp + "-" + replay.Header.Map + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}-{replay.Header.Map}-{n}{ReplayFile.Extension}");
            var temp = path + ".tmp";
            using (var file = File.Create(temp)) ReplayFile.Write(file, replay, steps);
            File.Move(temp, path);
            if (personalBest) File.Copy(path, BestPath(folder, replay.Header.Map), overwrite: true);
            Prune(folder);
            Log.Info($"replay saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay not saved in {folder}: {e.Message}");
            return null;
        }
    }

    static void Prune(string folder)
    {
        var drives = Directory.GetFiles(folder, "*" + ReplayFile.Extension)
            .Where(f => !Path.GetFileName(f).StartsWith(BestPrefix, StringComparison.Ordinal))
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Skip(Kept);
        foreach (var old in drives) File.Delete(old);
    }
}
