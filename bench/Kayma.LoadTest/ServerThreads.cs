namespace Kayma.LoadTest;

/// <summary>Where a server's CPU went over a window: its threads grouped by name, busiest first, as shares of one core.</summary>
static class ServerThreads
{
    public static string Summary(List<Dictionary<string, (string Name, double Seconds)>> before, List<Dictionary<string, (string Name, double Seconds)>> after, double seconds)
    {
        var groups = new Dictionary<string, (int Count, double Seconds)>();
        foreach (var (b, a) in before.Zip(after))
            foreach (var (tid, t) in a)
            {
                double used = t.Seconds - (b.TryGetValue(tid, out var was) ? was.Seconds : 0);
                // ".NET TP Worker", ".NET SigHandler" and the like keep their names; numbered copies are one group
                string name = t.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', ' ', '#');
                var g = groups.GetValueOrDefault(name);
                groups[name] = (g.Count + 1, g.Seconds + used);
            }
        return string.Join(", ", groups.Where(g => g.Value.Seconds / seconds >= 0.01).OrderByDescending(g => g.Value.Seconds)
            .Select(g => $"{g.Key}{(g.Value.Count > 1 ? $" ×{g.Value.Count}" : "")} {g.Value.Seconds / seconds * 100:F0}%"));
    }
}

/// <summary>
/// How long a process's threads ran and how long they waited, runnable, for a core (/proc's schedstat), in seconds:
/// a process that waits longer than it runs is held back by the machine, not by its own work.
/// </summary>
static class RunQueue
{
    public static (double Run, double Wait) Of(int pid)
    {
        double run = 0, wait = 0;
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (0, 0); }
        foreach (var t in tasks)
        {
            try
            {
                var f = File.ReadAllText(Path.Combine(t, "schedstat")).Split(' ');
                run += long.Parse(f[0]) / 1e9;
                wait += long.Parse(f[1]) / 1e9;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        }
        return (run, wait);
    }

    public static (double Run, double Wait) Of(IEnumerable<int> pids)
    {
        double run = 0, wait = 0;
        foreach (int pid in pids) { var (r, w) = Of(pid); run += r; wait += w; }
        return (run, wait);
    }

    /// <summary>Waiting for a core per second run, between two readings; NaN when nothing ran.</summary>
    public static double Ratio((double Run, double Wait) before, (double Run, double Wait) after) =>
        after.Run - before.Run > 0 ? (after.Wait - before.Wait) / (after.Run - before.Run) : double.NaN;
}
