using System.Diagnostics;

namespace Kayma.LoadTest;

/// <summary>CPU time and resident memory of a process, read from /proc; null (or empty) once the process is gone.</summary>
static class ProcessStats
{
    const double TicksPerSecond = 100; // USER_HZ on Linux

    public static double? CpuSeconds(int pid)
    {
        try { return CpuSecondsOf($"/proc/{pid}/stat"); }
        catch (Exception e) when (Gone(e)) { return null; }
    }

    /// <summary>What reading /proc of a process that died meanwhile throws.</summary>
    static bool Gone(Exception e) => e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException;

    /// <summary>CPU seconds of each thread, by thread id, with the thread's name.</summary>
    public static Dictionary<string, (string Name, double Seconds)> ThreadCpu(int pid)
    {
        var result = new Dictionary<string, (string, double)>();
        string[] dirs;
        try { dirs = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (Exception e) when (Gone(e)) { return result; }
        foreach (var dir in dirs)
        {
            try { result[Path.GetFileName(dir)] = (File.ReadAllText(Path.Combine(dir, "comm")).Trim(), CpuSecondsOf(Path.Combine(dir, "stat"))); }
            catch (Exception e) when (Gone(e)) { }
        }
        return result;
    }

    /// <summary>The thread that worked hardest between two readings, as a share of one core.</summary>
    public static (string Name, double Percent) Busiest(Dictionary<string, (string Name, double Seconds)> before,
        Dictionary<string, (string Name, double Seconds)> after, double seconds)
    {
        var best = ("", 0.0);
        foreach (var (tid, a) in after)
        {
            double used = a.Seconds - (before.TryGetValue(tid, out var b) ? b.Seconds : 0);
            if (used / seconds * 100 > best.Item2) best = (a.Name, used / seconds * 100);
        }
        return best;
    }

    static double CpuSecondsOf(string statPath)
    {
        var stat = File.ReadAllText(statPath);
        // Fields after the command name, which sits in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond;
    }

    public static long? RssKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            return null;
        }
        catch (Exception e) when (Gone(e)) { return null; }
    }

    public static Process StartQuiet(string file, IEnumerable<string> args, IEnumerable<string>? environment = null)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var pair in environment ?? [])
        {
            int eq = pair.IndexOf('=');
            if (eq > 0) psi.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"  [{Path.GetFileName(file)}] {e.Data}"); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
