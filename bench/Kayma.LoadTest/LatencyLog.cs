namespace Kayma.LoadTest;

/// <summary>Relay latencies of one worker; the controller swaps the list out per measurement.</summary>
sealed class LatencyLog
{
    List<double> samples = new(1 << 16);
    readonly Lock gate = new();

    public void Add(double seconds) { lock (gate) samples.Add(seconds); }

    public List<double> Take()
    {
        lock (gate)
        {
            var s = samples;
            samples = new List<double>(1 << 16);
            return s;
        }
    }

    public static (double P50, double P99, int Count) Percentiles(List<double> all)
    {
        if (all.Count == 0) return (double.NaN, double.NaN, 0);
        all.Sort();
        return (all[(int)(all.Count * 0.50)] * 1000, all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))] * 1000, all.Count);
    }
}
