namespace Kayma.LoadTest;

/// <summary>What stopped a ramp: the server, or bots and a machine that could not keep up with it.</summary>
static class Verdict
{
    public static string Saturated(string what, Row row)
    {
        // One thread of the server at a full core is its own limit, whatever else the machine did.
        if (row.BusiestPercent >= 95) return $"{what}: the server's limit, its busiest thread ({row.BusiestThread}) at a full core";
        var causes = new List<string>();
        if (row.BotsSaturated.Length > 0) causes.Add($"the bots fell behind ({row.BotsSaturated})");
        if (row.ServerWait >= 1) causes.Add($"the server's threads waited for a core {row.ServerWait:F1} s for every second they ran");
        double load = LoadAverage();
        if (load >= Environment.ProcessorCount) causes.Add($"the machine was full (load average {load:F1} on {Environment.ProcessorCount} cores)");
        return causes.Count == 0
            ? $"{what}: the server's limit, with the bots keeping up"
            : $"{what}, but {string.Join(" and ", causes)}: the server's own limit is not measured by this step";
    }

    static double LoadAverage() =>
        File.Exists("/proc/loadavg") && double.TryParse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out var l) ? l : 0;
}
