using Microsoft.Extensions.Logging;

namespace Kayma.Server;

/// <summary>Hands the server's log lines to any sink, e.g. the game's own log when it embeds the server.</summary>
public sealed class DelegateLogger(Action<LogLevel, string> write, LogLevel minimum = LogLevel.Information) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var text = formatter(state, exception);
        write(logLevel, exception == null ? text : $"{text}: {exception}");
    }
}
