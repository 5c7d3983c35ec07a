/*
 * Adapts one existing logger into a logging provider: each category gets a thin wrapper that
 * passes its lines to the shared target, whose level filter decides what is kept.
 */
using Microsoft.Extensions.Logging;

namespace Kayma.Server;

/// <summary>Hands Kestrel's log lines to one of the server's loggers, each with the category it came from.</summary>
sealed class ForwardedLogs(ILogger target) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Forwarded(target, categoryName);

    public void Dispose() { }

    sealed class Forwarded(ILogger target, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => target.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // The finished line goes in as an argument, not as the template, so braces in it are
            // not parsed as placeholders.
            target.Log(logLevel, eventId, exception, "{Category}: {Line}", category, formatter(state, exception));
        }
    }
}
