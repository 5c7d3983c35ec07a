using System.Diagnostics;

namespace Kayma.Platform.Engine;

/// <summary>
/// A timeline of the way to the first frames, for finding where start-up goes: with KAYMA_STARTLOG naming a file,
/// every <see cref="Mark"/> keeps the wall clock (Unix microseconds), the thread and a name, and <see cref="Write"/>
/// appends them to that file at the end (nothing is written while the game starts). Without it a mark costs a
/// field read.
/// </summary>
public static class StartTrace
{
    public const string EnvironmentVariable = "KAYMA_STARTLOG";
    const int Capacity = 256;

    static readonly string? file = Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } f ? f : null;
    static readonly (long Micros, int Thread, string Name)[] marks = new (long, int, string)[file is null ? 0 : Capacity];
    static int count;
    // The wall clock once, then the stopwatch from there: cheap and steady between marks.
    static readonly long originMicros = DateTime.UtcNow.Ticks / 10 - DateTime.UnixEpoch.Ticks / 10;
    static readonly long originStamp = Stopwatch.GetTimestamp();

    public static bool Enabled => file is not null;

    /// <summary>Keeps the moment and the calling thread under the name (the first 256 marks of a run).</summary>
    public static void Mark(string name)
    {
        if (file is null) return;
        long micros = originMicros + (long)Stopwatch.GetElapsedTime(originStamp).TotalMicroseconds;
        int at = Interlocked.Increment(ref count) - 1;
        if (at < marks.Length) marks[at] = (micros, Environment.CurrentManagedThreadId, name);
    }

    /// <summary>Appends the marks as "MICROS THREAD NAME" lines, in the order they were made, and forgets them.</summary>
    public static void Write()
    {
        if (file is null) return;
        int n = Math.Min(Interlocked.Exchange(ref count, 0), marks.Length);
        try
        {
            using var w = File.AppendText(file);
            for (int i = 0; i < n; i++) w.WriteLine($"{marks[i].Micros} {marks[i].Thread} {marks[i].Name}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
