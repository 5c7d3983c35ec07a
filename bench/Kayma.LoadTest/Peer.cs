/*
 * Measures the peer server with a ramp of rising client counts and returns one row per step, for
 * comparison with rows measured on our own server. Run prepares the npm modules, starts a single
 * server process that serves the whole ramp, and calls Step for each count until one saturates.
 * Step hands the bots to Fleet.Run and reads the server's /proc figures in the callbacks at the
 * window's two ends, so CPU and latency cover the same span.
 */
using System.Diagnostics;

namespace Kayma.LoadTest;

/// <summary>
/// The npm package colyseus on the same machine: its relay room under the same load, driven by node bots
/// in as many processes as ours, at most <see cref="Fleet.BotsPerProcess"/> each.
/// </summary>
static class Peer
{
    /// <summary>
    /// Gives an empty list when npm install fails or outlasts its four minutes. Otherwise the rows
    /// end with the first saturated step, which is kept because it is added before the check.
    /// </summary>
    public static List<Row> Run(string root, int[] steps, double hold)
    {
        var dir = Path.Combine(root, "bench/colyseus-peer");
        if (!Directory.Exists(Path.Combine(dir, "node_modules")))
        {
            Console.WriteLine("installing the colyseus peer (npm install)");
            using var npm = Process.Start(new ProcessStartInfo("npm", ["install", "--no-audit", "--no-fund"]) { WorkingDirectory = dir })!;
            // ExitCode may be read only after the process has exited, so the timeout test must
            // come first.
            if (!npm.WaitForExit(240_000) || npm.ExitCode != 0) { Console.WriteLine("npm install failed; no peer figures"); return []; }
        }
        int port = 25000 + Random.Shared.Next(5000);
        using var server = ProcessStats.StartQuiet("node", ["--expose-gc", Path.Combine(dir, "server.js"), port.ToString()]);
#pragma warning disable RS0030 // the node server prints nothing when it is up; give it its start-up time
        Thread.Sleep(2000);
#pragma warning restore RS0030
        // Read before any bot connects: Step subtracts it from the settled memory and divides by n
        // for the KB per client.
        long baseRss = Settled.RssKb(server.Id, dotnet: false);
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
                // A step without latency samples has a NaN P99, which is never above 50, so only
                // the InRoom test can end the ramp then.
                if (row.P99 > 50 || row.InRoom < n * 0.99) { Console.WriteLine(Verdict.Saturated($"peer saturated at {n} clients", row)); break; }
#pragma warning disable RS0030 // the emptied rooms go in wall time
                Thread.Sleep(2000); // let the emptied rooms go
#pragma warning restore RS0030
            }
        }
        finally
        {
            // Disposing a Process only releases its handle; without the kill the node server would
            // outlive the run.
            server.Kill(entireProcessTree: true);
        }
        return rows;
    }

    static Row Step(string dir, int port, int serverPid, int n, double hold, long baseRss)
    {
        // These locals are filled by the callbacks below while Fleet.Run blocks, and are read only
        // after it returns.
        double cpu0 = 0;
        var threads0 = new Dictionary<string, (string Name, double Seconds)>();
        double cpu = double.NaN;
        (string Name, double Percent) busiest = ("", 0);
        long rss = 0, settled = 0;
        (double Run, double Wait) queue0 = (0, 0);
        double serverWait = double.NaN;
        var sw = new Stopwatch();
        var w = Fleet.Run(
            Fleet.Split(n).Select(p => new ProcessStartInfo("node", [Path.Combine(dir, "bots.js"), port.ToString(), p.Count.ToString(), hold.ToString()])),
            () => { cpu0 = ProcessStats.CpuSeconds(serverPid) ?? double.NaN; threads0 = ProcessStats.ThreadCpu(serverPid); queue0 = RunQueue.Of(serverPid); sw.Start(); },
            () =>
            {
                // Taken first, so the time spent on the /proc readings below does not lengthen the
                // window.
                double secs = sw.Elapsed.TotalSeconds;
                // Percent of one core: 3 CPU seconds over a 2 s window give 150.
                cpu = ((ProcessStats.CpuSeconds(serverPid) ?? double.NaN) - cpu0) / secs * 100;
                busiest = ProcessStats.Busiest(threads0, ProcessStats.ThreadCpu(serverPid), secs);
                rss = ProcessStats.RssKb(serverPid) ?? 0;
                serverWait = RunQueue.Ratio(queue0, RunQueue.Of(serverPid));
            },
            () => settled = Settled.RssKb(serverPid, dotnet: false));
        // Each client hears 7 room-mates at 20 states a second: 40 clients over 2 s should receive
        // 40 * 7 * 20 * 2 = 11200.
        double expected = w.InRoom * 7 * 20 * hold;
        return new Row(n, w.InRoom, LatencyLog.Percentile(w.Hist, 0.5), LatencyLog.Percentile(w.Hist, 0.99), w.Received / expected * 100, cpu, rss,
            settled, (settled - baseRss) / (double)n, w.BotCpuPercent, $"{busiest.Name} {busiest.Percent:F0}%", w.BotLagMs, Processes: w.Processes, BotsSaturated: w.SaturationReason, ServerWait: serverWait, BusiestPercent: busiest.Percent);
    }
}
