using System.Diagnostics;
using System.Text.Json;

namespace Kayma.LoadTest;

/// <summary>
/// The npm package colyseus on the same machine: its relay room under the same load, driven by node bots
/// spread over a few processes as our bots are spread over threads.
/// </summary>
static class Peer
{
    const int BotProcesses = 4;

    public static List<Row> Run(string root, int[] steps, double hold)
    {
        var dir = Path.Combine(root, "bench/colyseus-peer");
        if (!Directory.Exists(Path.Combine(dir, "node_modules")))
        {
            Console.WriteLine("installing the colyseus peer (npm install)");
            using var npm = Process.Start(new ProcessStartInfo("npm", ["install", "--no-audit", "--no-fund"]) { WorkingDirectory = dir })!;
            if (!npm.WaitForExit(240_000) || npm.ExitCode != 0) { Console.WriteLine("npm install failed; no peer figures"); return []; }
        }
        int port = 25000 + Random.Shared.Next(5000);
        using var server = ProcessStats.StartQuiet("node", [Path.Combine(dir, "server.js"), port.ToString()]);
#pragma warning disable RS0030 // the node server prints nothing when it is up; give it its start-up time
        Thread.Sleep(2000);
#pragma warning restore RS0030
        long baseRss = ProcessStats.RssKb(server.Id) ?? 0;
        var rows = new List<Row>();
        Console.WriteLine($"colyseus peer on port {port}");
        try
        {
            // A discarded round warms node's JIT and the matchmaker, as our ramp's first steps warm ours.
            Step(dir, port, server.Id, 40, 2, baseRss);
#pragma warning disable RS0030 // the warm-up round settles
            Thread.Sleep(2000);
#pragma warning restore RS0030
            foreach (int n in steps)
            {
                var row = Step(dir, port, server.Id, n, hold, baseRss);
                rows.Add(row);
                Console.WriteLine(row);
                if (row.P99 > 50 || row.InRoom < n * 0.99) { Console.WriteLine($"peer saturated at {n} clients"); break; }
#pragma warning disable RS0030 // the emptied rooms go in wall time
                Thread.Sleep(2000); // let the emptied rooms go
#pragma warning restore RS0030
            }
        }
        finally
        {
            server.Kill(entireProcessTree: true);
        }
        return rows;
    }

    static Row Step(string dir, int port, int serverPid, int n, double hold, long baseRss)
    {
        var bots = Enumerable.Range(0, BotProcesses)
            .Select(i => n / BotProcesses + (i < n % BotProcesses ? 1 : 0))
            .Where(k => k > 0)
            .Select(k => Process.Start(new ProcessStartInfo("node", [Path.Combine(dir, "bots.js"), port.ToString(), k.ToString(), hold.ToString()])
            {
                RedirectStandardOutput = true, UseShellExecute = false,
            })!)
            .ToArray();
        try
        {
            var readers = bots.Select(b => b.StandardOutput).ToArray();
            int inRoom = readers.Sum(r => int.Parse(WaitFor(r, "ready").Split(' ')[1]));
            foreach (var r in readers) WaitFor(r, "measuring");
            double cpu0 = ProcessStats.CpuSeconds(serverPid) ?? double.NaN, self0 = BotCpu(bots);
            var threads0 = ProcessStats.ThreadCpu(serverPid);
            var sw = Stopwatch.StartNew();
            foreach (var r in readers) WaitFor(r, "done");
            double secs = sw.Elapsed.TotalSeconds;
            double cpu = ((ProcessStats.CpuSeconds(serverPid) ?? double.NaN) - cpu0) / secs * 100;
            double botCpu = (BotCpu(bots) - self0) / secs * 100;
            var busiest = ProcessStats.Busiest(threads0, ProcessStats.ThreadCpu(serverPid), secs);
            long rss = ProcessStats.RssKb(serverPid) ?? 0;
            var hist = new long[20000];
            long received = 0;
            foreach (var r in readers)
            {
                using var doc = JsonDocument.Parse(r.ReadLine()!);
                received += doc.RootElement.GetProperty("received").GetInt64();
                foreach (var pair in doc.RootElement.GetProperty("hist").EnumerateArray())
                    hist[pair[0].GetInt32()] += pair[1].GetInt64();
            }
            double expected = inRoom * 7 * 20 * hold;
            return new Row(n, inRoom, Percentile(hist, 0.5), Percentile(hist, 0.99), received / expected * 100, cpu, rss,
                (rss - baseRss) / (double)n, botCpu, $"{busiest.Name} {busiest.Percent:F0}%");
        }
        finally
        {
            foreach (var b in bots) { if (!b.WaitForExit(10_000)) b.Kill(); b.Dispose(); }
        }
    }

    /// <summary>NaN once a bot process has gone, rather than a misleading figure.</summary>
    static double BotCpu(Process[] bots) => bots.Sum(b => ProcessStats.CpuSeconds(b.Id) ?? double.NaN);

    static string WaitFor(StreamReader reader, string prefix)
    {
        while (reader.ReadLine() is { } line) if (line.StartsWith(prefix)) return line;
        throw new InvalidOperationException($"bot process ended before '{prefix}'");
    }

    static double Percentile(long[] hist, double q)
    {
        long total = hist.Sum(), target = (long)(total * q), seen = 0;
        for (int i = 0; i < hist.Length; i++)
        {
            seen += hist[i];
            if (seen > target) return i / 10.0;
        }
        return double.NaN;
    }
}
