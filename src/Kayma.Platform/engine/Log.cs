namespace Kayma.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Lines go to every sink as "LEVEL text"; the game's own texts are written as they stand.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> sinks = [];
    static readonly Lock gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Formats with numbered placeholders, like the game's own format lines.</summary>
    public static void InfoFormat(string format, params object?[] args) => Write(LogLevel.Info, string.Format(format, args));
    public static void WarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(format, args));
    public static void ErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(format, args));

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    public static void Write(LogLevel level, string text)
    {
        // Service threads may log too; the sinks are few and cheap, so one lock is fine here.
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(level, text);
        }
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>Appends "LEVEL text" lines to a file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text) => writer.WriteLine($"{Log.LevelName(level)} {text}");

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps lines in memory; tests read them back. By default only the lines of the thread that made it,
/// so tests running side by side do not see each other's lines.</summary>
public sealed class MemoryLogSink(bool allThreads = false) : ILogSink
{
    readonly List<(LogLevel Level, string Text)> lines = [];
    readonly int thread = Environment.CurrentManagedThreadId;
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string text)
    {
        if (!allThreads && Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, text));
    }
    public bool Contains(string text) { lock (lines) return lines.Exists(l => l.Text == text); }
}
