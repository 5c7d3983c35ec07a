using System.Diagnostics;

namespace Kayma.Platform.Engine;

/// <summary>The parts of a frame a <see cref="FrameClock"/> tells apart.</summary>
public enum FramePhase
{
    Input, Services, Starts, FixedScripts, PhysicsSync, Wheels, WorldStep, ReadBack, Contacts, Interpolate,
    DelayedCalls, Update, LateUpdate, Systems, Render, EndFrame,
}

/// <summary>
/// Opt-in time and managed allocation per frame phase, for benchmarks: set <see cref="Engine.Clock"/> and every
/// frame adds the ticks and bytes between its marks to the phase that just ended. Unset, the frame pays one null
/// check per mark.
/// </summary>
public sealed class FrameClock
{
    static readonly int Count = Enum.GetValues<FramePhase>().Length;
    long last, lastBytes;

    public long[] Ticks { get; } = new long[Count];
    public long[] Bytes { get; } = new long[Count];
    public long Frames { get; private set; }

    internal void Begin()
    {
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        last = Stopwatch.GetTimestamp();
    }

    internal void Mark(FramePhase ended)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Ticks[(int)ended] += now - last;
        Bytes[(int)ended] += bytes - lastBytes;
        last = now;
        lastBytes = bytes;
    }

    internal void EndOfFrame() => Frames++;

    public void Reset()
    {
        Array.Clear(Ticks);
        Array.Clear(Bytes);
        Frames = 0;
    }

    /// <summary>Mean microseconds per frame spent in a phase.</summary>
    public double MicrosecondsPerFrame(FramePhase phase) =>
        Frames == 0 ? 0 : Ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>Mean managed bytes per frame allocated in a phase.</summary>
    public double BytesPerFrame(FramePhase phase) => Frames == 0 ? 0 : Bytes[(int)phase] / (double)Frames;
}
