using System.Diagnostics;

namespace Kayma.Bench;

/// <summary>Times a frame function over N runs; medians and p99, never a single run.</summary>
static class FrameTimer
{
    public static double[] Time(int frames, Action frame)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    public static (double p50, double p99) Stats(double[] t)
    {
        var s = (double[])t.Clone();
        Array.Sort(s);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, s.Length * 99 / 100)]);
    }
}
