using System.Diagnostics;
using System.Runtime.InteropServices;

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

    public static double Median(IEnumerable<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    /// <summary>A frame that draws nothing: what every frame pays for the window alone.</summary>
    public static void EmptyFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        // The rest of struct rusage: counters not read here.
        public long MaxRss, Shared, Data, Stack, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut, Sent, Received, Signals, Voluntary, Involuntary;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetUsage(int who, out Usage usage);

    /// <summary>
    /// Processor time of every thread of the process so far, in ms (Linux; NaN elsewhere). The software rasterizer's
    /// threads count too, and time spent waiting for a core on a loaded machine does not: a steadier measure of the
    /// work a frame asks for than its wall-clock time, when other programs share the machine.
    /// </summary>
    public static double ProcessorMs()
    {
        if (!OperatingSystem.IsLinux() || GetUsage(0, out var u) != 0) return double.NaN;
        return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
    }

    /// <summary>The machine's one-minute load average, printed beside every timing.</summary>
    public static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    public static (double p50, double p99) Stats(double[] t)
    {
        var s = (double[])t.Clone();
        Array.Sort(s);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, s.Length * 99 / 100)]);
    }
}
