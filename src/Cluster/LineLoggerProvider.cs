/*
 * Gives each log category its own logger, all sharing one write delegate, which gets one line for
 * each event at Warning or above.
 */
using Microsoft.Extensions.Logging;

namespace Bowling.Cluster;

/// <summary>The cluster's warnings and errors as one line each in the node's own log, without stack traces.</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write, categoryName);

    public void Dispose()
    {
    }

    private sealed class LineLogger(Action<string> write, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is tested here too, because a caller may log without asking IsEnabled
            // first.
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception).ReplaceLineEndings(" ");
            // Exception messages can span several lines, so they are flattened like the text;
            // inner exceptions are left out.
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")})";
            write($"cluster {logLevel.ToString().ToLowerInvariant()} ({category}): {text}");
        }
    }
}
