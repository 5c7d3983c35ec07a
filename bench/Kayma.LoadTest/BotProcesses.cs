/*
 * Starts worker processes from this same assembly and talks to them in text lines over their
 * redirected input and output. Add returns once its new workers report ready; Counts and Take then
 * put a question to all of them through Ask and merge the replies. Replies are matched only by
 * their first word, so calls must not overlap. Dispose ends the processes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kayma.LoadTest;

/// <summary>The controller's side of the bot processes: starts them in chunks, asks them for counts and latencies, reads their CPU.</summary>
sealed class BotProcesses : IDisposable
{
    readonly string self;
    readonly int perProcess, threads;
    readonly List<Process> procs = [];

    public BotProcesses(int perProcess, int threads)
    {
        self = typeof(BotProcesses).Assembly.Location;
        this.perProcess = perProcess;
        this.threads = threads;
    }

    public int Count => procs.Count;

    /// <summary>Bots first..first+count-1 on the given ports, in new processes of at most <c>perProcess</c> each.</summary>
    public void Add(int[] ports, int first, int count)
    {
        var started = new List<Process>();
        // The last process takes the remainder: 700 bots at 300 each start at 0, 300 and 600 with
        // 300, 300 and 100. perProcess must be above zero, as the loop advances by it.
        for (int at = first; at < first + count; at += perProcess)
        {
            int n = Math.Min(perProcess, first + count - at);
            var p = Process.Start(new ProcessStartInfo("dotnet", [self, "--worker", string.Join(',', ports), at.ToString(CultureInfo.InvariantCulture),
                n.ToString(CultureInfo.InvariantCulture), threads.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            started.Add(p);
            // Listed before it is ready, so Dispose still ends it if the wait below throws.
            procs.Add(p);
        }
        // Waiting only after all have started lets them connect side by side. A worker says ready
        // once its connects are issued, not when its bots are in their rooms; Counts tells that.
        foreach (var p in started) Expect(p, "ready");
    }

    public (int InRoom, int Lost, Dictionary<string, int> Reasons) Counts()
    {
        int inRoom = 0, lost = 0;
        var reasons = new Dictionary<string, int>();
        foreach (var line in Ask("count"))
        {
            var parts = line.Split(' ');
            inRoom += int.Parse(parts[1], CultureInfo.InvariantCulture);
            lost += int.Parse(parts[2], CultureInfo.InvariantCulture);
            // With nobody lost the line ends in a space, which leaves an empty fourth part.
            if (parts.Length > 3 && parts[3].Length > 0)
                foreach (var r in parts[3].Split(';'))
                {
                    // The last '=' is the separator, so a reason may contain one itself.
                    int eq = r.LastIndexOf('=');
                    reasons[r[..eq]] = reasons.GetValueOrDefault(r[..eq]) + int.Parse(r[(eq + 1)..], CultureInfo.InvariantCulture);
                }
        }
        return (inRoom, lost, reasons);
    }

    /// <summary>Every process's latencies since the last take, merged, and the worst pass of any bot thread.</summary>
    public (long[] Histogram, double WorstLagMs) Take()
    {
        var hist = new long[Histogram.Buckets];
        double lag = 0;
        foreach (var line in Ask("take"))
        {
            // In "take 4.2 950 12:900 13:50" the lag is 4.2, the total 950 is skipped and the
            // cells follow. Dropping empty entries matters when there are no cells and the line
            // ends in a space.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            lag = Math.Max(lag, double.Parse(parts[1], CultureInfo.InvariantCulture));
            foreach (var cell in parts.Skip(3))
            {
                int colon = cell.IndexOf(':');
                hist[int.Parse(cell[..colon], CultureInfo.InvariantCulture)] += long.Parse(cell[(colon + 1)..], CultureInfo.InvariantCulture);
            }
        }
        return (hist, lag);
    }

    /// <summary>CPU seconds of all bot processes together; NaN once one has gone.</summary>
    public double CpuSeconds() => procs.Sum(p => ProcessStats.CpuSeconds(p.Id) ?? double.NaN);

    /// <summary>
    /// Writes to every process before reading, so they work on the answer at the same time. Being
    /// an iterator, it sends nothing until enumerated, and must be read to the end or a leftover
    /// reply would answer the next identical command.
    /// </summary>
    IEnumerable<string> Ask(string command)
    {
        foreach (var p in procs) p.StandardInput.WriteLine(command);
        foreach (var p in procs) yield return Expect(p, command);
    }

    /// <summary>
    /// Skips lines with another beginning and blocks without a time limit; only the end of the
    /// output makes it throw.
    /// </summary>
    static string Expect(Process p, string prefix)
    {
        while (p.StandardOutput.ReadLine() is { } line) if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        throw new InvalidOperationException($"bot process {p.Id} ended before '{prefix}'");
    }

    public void Dispose()
    {
        foreach (var p in procs)
        {
            // A process that has already gone may break the pipe, which must not keep the others
            // from being closed.
            try { p.StandardInput.WriteLine("quit"); } catch (IOException) { }
            if (!p.WaitForExit(10_000)) p.Kill();
            p.Dispose();
        }
    }
}
