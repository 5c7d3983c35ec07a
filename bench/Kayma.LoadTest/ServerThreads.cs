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
