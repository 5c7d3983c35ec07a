using System.Text;
using Kayma.Platform.Engine;

namespace Kayma.TestSupport;

/// <summary>
/// The error lines a test has asked for. Every fixture hands it the error lines it saw when the test ends: a line
/// that no expectation covers fails the test, and so does an expectation that no line met, so a test that provokes
/// an error says which one.
/// </summary>
public sealed class ExpectedErrors
{
    readonly List<string> fragments = [];

    /// <summary>Error lines that contain this text belong to the test.</summary>
    public void Add(string fragment)
    {
        lock (fragments) fragments.Add(fragment);
    }

    public void Check(IEnumerable<string> errorLines, string source)
    {
        var lines = errorLines.ToList();
        string[] expected;
        lock (fragments) expected = [.. fragments];
        var unexpected = lines.Where(l => !expected.Any(l.Contains)).ToList();
        var missing = expected.Where(f => !lines.Exists(l => l.Contains(f))).ToList();
        if (unexpected.Count == 0 && missing.Count == 0) return;
        var text = new StringBuilder();
        if (unexpected.Count > 0) text.Append($"unexpected error lines in {source}:\n").AppendJoin('\n', unexpected).Append('\n');
        if (missing.Count > 0) text.Append($"error lines expected in {source} that never came: ").AppendJoin(", ", missing.Select(m => $"\"{m}\""));
        throw new Xunit.Sdk.XunitException(text.ToString().TrimEnd());
    }
}

/// <summary>
/// The game log's lines for one fixture (by default this thread's only, so tests side by side keep apart), checked
/// for unexpected error lines when it is disposed.
/// </summary>
public sealed class LogWatch : IDisposable
{
    public MemoryLogSink Lines { get; }
    public ExpectedErrors Expected { get; } = new();

    public LogWatch(bool allThreads = false)
    {
        Lines = new MemoryLogSink(allThreads);
        Log.AddSink(Lines);
    }

    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Stops listening, then fails on an error line the test did not ask for.</summary>
    public void Dispose() => Close([], "the log");

    /// <summary>As <see cref="Dispose"/>, with the error lines of another log (a server's) checked alongside.</summary>
    public void Close(IEnumerable<string> otherErrors, string source)
    {
        Log.RemoveSink(Lines);
        Expected.Check(Errors.Concat(otherErrors), source);
    }
}
