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

    /// <summary>
    /// A line formatted into a buffer by the caller: written to the log file without making a string, so a game
    /// event logged mid-drive (a banked combo) costs the frame no managed memory.
    /// </summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(level, text); }
                catch (Exception) { }
            }
        }
    }

    public static void Write(LogLevel level, string text)
    {
        // Service threads may log too; the sinks are few and cheap, so one lock is fine here.
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                // Logging must never take the game down: a sink that fails reports that itself.
                try { sink.Write(level, text); }
                catch (Exception) { }
            }
        }
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string text);
    /// <summary>A line given as characters; a sink that keeps lines makes its string here.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> text) => Write(level, text.ToString());
}

/// <summary>
/// Appends "LEVEL text" lines to a file, flushed per line so a crash keeps the tail. Once the file cannot be
/// written (a full disk, a lost mount) its lines go to standard error instead, which it says there once.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    // Standard error unless another is given, reached only once the file fails: making it costs the start a few ms.
    readonly TextWriter? fallback;
    bool failed;

    /// <exception cref="IOException">the file cannot be opened for appending</exception>
    /// <exception cref="UnauthorizedAccessException">the file is a folder or not permitted</exception>
    public FileLogSink(string path, TextWriter? fallback = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.fallback = fallback;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    TextWriter Fallback => fallback ?? Console.Error;

    /// <summary>True once the file could not be written and lines go to standard error.</summary>
    public bool Failed => failed;

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        Span<char> line = stackalloc char[256];
        var name = Log.LevelName(level);
        if (failed || name.Length + 1 + text.Length > line.Length)
        {
            Write(level, text.ToString());
            return;
        }
        name.CopyTo(line);
        line[name.Length] = ' ';
        text.CopyTo(line[(name.Length + 1)..]);
        try { writer.WriteLine(line[..(name.Length + 1 + text.Length)]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The string path says so on standard error and writes the line there.
            Write(level, text.ToString());
        }
    }

    public void Write(LogLevel level, string text)
    {
        var line = $"{Log.LevelName(level)} {text}";
        if (!failed)
        {
            try
            {
                writer.WriteLine(line);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failed = true;
                Fallback.WriteLine($"kayma: the log file {Path} cannot be written ({FileFault.Reason(e)}); log lines go to standard error from here on");
            }
        }
        Fallback.WriteLine($"kayma: {line}");
    }

    public void Dispose()
    {
        // The writer still holds the failed line's bytes; closing tries to write them once more.
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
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
    // Another thread's line is passed over before it becomes a string: that thread may be counting its bytes.
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (!allThreads && Environment.CurrentManagedThreadId != thread) return;
        Write(level, text.ToString());
    }
    public bool Contains(string text) { lock (lines) return lines.Exists(l => l.Text == text); }
}
