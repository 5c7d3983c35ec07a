using System.Text.Json;

namespace Kayma.LoadTest;

/// <summary>
/// Relay latencies in 0.1 ms buckets up to 2 s, the colyseus peer's bots.js histogram to the bucket, so both sides
/// are read by the same percentile. Shared by the bots of any thread; the controller swaps it out per window.
/// </summary>
sealed class LatencyLog
{
    public const int Buckets = 20000;
    long[] buckets = new long[Buckets];

    public void Add(double seconds) => Interlocked.Increment(ref buckets[Bucket(seconds * 1000)]);

    static int Bucket(double ms) => (int)Math.Clamp(Math.Floor(ms * 10), 0, Buckets - 1);

    /// <summary>The buckets so far, leaving an empty histogram in their place.</summary>
    public long[] Take() => Interlocked.Exchange(ref buckets, new long[Buckets]);

    public static long[] Merge(IEnumerable<long[]> all)
    {
        var sum = new long[Buckets];
        foreach (var h in all) for (int i = 0; i < Buckets; i++) sum[i] += h[i];
        return sum;
    }

    /// <summary>The lower edge of the bucket that holds the q-th sample, in ms; NaN without samples.</summary>
    public static double Percentile(long[] hist, double q)
    {
        long total = hist.Sum(), target = (long)(total * q), seen = 0;
        for (int i = 0; i < hist.Length; i++)
        {
            seen += hist[i];
            if (seen > target) return i / 10.0;
        }
        return double.NaN;
    }

    /// <summary>[[bucket, count], ...] of the non-empty buckets, as bots.js prints them.</summary>
    public static string ToJson(long[] hist) =>
        JsonSerializer.Serialize(hist.Select((n, b) => (n, b)).Where(x => x.n > 0).Select(x => new[] { x.b, x.n }));

    public static long[] FromJson(JsonElement pairs)
    {
        var hist = new long[Buckets];
        foreach (var pair in pairs.EnumerateArray()) hist[pair[0].GetInt32()] += pair[1].GetInt64();
        return hist;
    }

    /// <summary>Exact percentiles of a short list of durations in seconds (join times), in ms.</summary>
    public static (double P50, double P99, int Count) Percentiles(List<double> all)
    {
        if (all.Count == 0) return (double.NaN, double.NaN, 0);
        all.Sort();
        return (all[(int)(all.Count * 0.50)] * 1000, all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))] * 1000, all.Count);
    }
}
