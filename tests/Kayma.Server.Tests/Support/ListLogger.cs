/*
 * Keeps each log line in memory as level and finished text, under a lock because the server may
 * log from another thread while a test reads.
 */
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Support;

public sealed class ListLogger : ILogger
{
    readonly List<(LogLevel Level, string Text)> lines = [];

    /// <summary>
    /// Hands out a copy, so a caller can enumerate it while new lines are added.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToArray(); } }

    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Text.Contains(fragment));

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines) lines.Add((logLevel, formatter(state, exception)));
    }
}
