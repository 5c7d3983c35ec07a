using System.Diagnostics;
using System.Text.Json;

namespace Kayma.LoadTest;

/// <summary>What a fleet of bot processes measured in one window, summed over the processes.</summary>
sealed record FleetWindow(int InRoom, long[] Hist, long Received, double Seconds, double BotCpuPercent, double BotLagMs, int Processes, double BusiestShare, double BotWait)
{
    /// <summary>
    /// A bot process that used nine tenths of its threads, or whose worst pass held a state back half the 50 ms a step
    /// may reach, measured itself as much as the server: the step's latency is then not the server's alone. (A pass of
    /// 10 ms now and then is a loaded machine taking the thread away for a moment, not bots that cannot keep up.) <see cref="BotWait"/>, how long
    /// the bots waited for a core per second run (NaN from bots that do not say, as bots.js), tells why.
    /// </summary>
    public bool BotsSaturated => BusiestShare >= 0.9 || BotLagMs > 25;

    /// <summary>Why the bots count as saturated, for the verdict; empty when they do not.</summary>
    public string SaturationReason => !BotsSaturated ? "" :
        $"{(double.IsNaN(BotLagMs) ? "" : $"worst pass {BotLagMs:F1} ms, ")}the busiest bot process at {BusiestShare * 100:F0}% of its threads{(double.IsNaN(BotWait) ? "" : $", waiting for a core {BotWait:F2} s per second run")}";
}

/// <summary>
/// Bots in several processes, ours or the peer's bots.js alike: started together, read line by line, the window
/// between every process's "measuring" and its "done" timed here, so the server's CPU is read over the same span.
/// </summary>
static class Fleet
{
    /// <summary>At most this many bots in one process, so that the bots are never what saturates.</summary>
    public static int BotsPerProcess = 200;

    /// <summary>Splits <paramref name="n"/> bots into whole rooms of 8 per process: (first, count) each.</summary>
    public static List<(int First, int Count)> Split(int n)
    {
        int rooms = (n + 7) / 8, perProcess = Math.Max(1, BotsPerProcess / 8), procs = (rooms + perProcess - 1) / perProcess;
        var parts = new List<(int, int)>();
        for (int p = 0, room = 0; p < procs; p++)
        {
            int take = rooms / procs + (p < rooms % procs ? 1 : 0);
            int first = room * 8, count = Math.Min(n, (room + take) * 8) - first;
            if (count > 0) parts.Add((first, count));
            room += take;
        }
        return parts;
    }

    /// <summary>
    /// <paramref name="whileHeld"/> runs after the window with every bot still connected and driving (each waits for
    /// its input to close before it leaves), so a memory reading sees the step's clients and not their goodbyes.
    /// </summary>
    public static FleetWindow Run(IEnumerable<ProcessStartInfo> starts, Action windowStart, Action windowEnd, Action? whileHeld = null)
    {
        var bots = starts.Select(psi =>
        {
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardInput = true;
            psi.UseShellExecute = false;
            return Process.Start(psi)!;
        }).ToArray();
        try
        {
            var readers = bots.Select(b => b.StandardOutput).ToArray();
            int inRoom = readers.Sum(r => int.Parse(WaitFor(r, "ready").Split(' ')[1]));
            foreach (var r in readers) WaitFor(r, "measuring");
            windowStart();
            var sw = Stopwatch.StartNew();
            foreach (var r in readers) WaitFor(r, "done");
            double secs = sw.Elapsed.TotalSeconds;
            windowEnd();
            var hist = new long[LatencyLog.Buckets];
            long received = 0;
            double cpuMs = 0, busiest = 0, run = 0, wait = 0;
            double lag = double.NaN;
            foreach (var r in readers)
            {
                using var doc = JsonDocument.Parse(r.ReadLine()!);
                var root = doc.RootElement;
                received += root.GetProperty("received").GetInt64();
                // each process times its own CPU over its window: one that exits at once is still counted
                double mine = root.GetProperty("cpuMs").GetDouble();
                cpuMs += mine;
                // bots.js runs on node's one thread
                int threads = root.TryGetProperty("threads", out var t) ? t.GetInt32() : 1;
                busiest = Math.Max(busiest, mine / 1000 / secs / threads);
                if (root.TryGetProperty("runS", out var ran)) { run += ran.GetDouble(); wait += root.GetProperty("waitS").GetDouble(); }
                var h = LatencyLog.FromJson(root.GetProperty("hist"));
                for (int i = 0; i < hist.Length; i++) hist[i] += h[i];
                // bots.js does not time its event loop's passes; ours report their worst
                if (root.TryGetProperty("lagMs", out var l)) lag = double.IsNaN(lag) ? l.GetDouble() : Math.Max(lag, l.GetDouble());
            }
            whileHeld?.Invoke();
            return new FleetWindow(inRoom, hist, received, secs, cpuMs / 10 / secs, lag, bots.Length, busiest, run > 0 ? wait / run : double.NaN);
        }
        finally
        {
            foreach (var b in bots) b.StandardInput.Close();
            foreach (var b in bots) { if (!b.WaitForExit(15_000)) b.Kill(); b.Dispose(); }
        }
    }

    static string WaitFor(StreamReader reader, string prefix)
    {
        while (reader.ReadLine() is { } line) if (line.StartsWith(prefix)) return line;
        throw new InvalidOperationException($"a bot process ended before '{prefix}'");
    }
}
