/*
 * Attach makes this provider the only target of the server's log, and the loggers it creates for
 * the categories write to one shared queue, which tests read through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Deeplight.Leaderboard.Tests;

/// <summary>Keeps every line the server logs, at every level, with the values of its placeholders.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// The server can log from several threads while a test reads, so the queue must allow both at
    /// once.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose() { }

    /// <summary>Sends the whole server log here and nowhere else.</summary>
    public void Attach(ILoggingBuilder logging)
    {
        logging.ClearProviders();
        logging.AddProvider(this);
        // A null category matches all categories, and Trace lets the lowest level through, which
        // the default minimum would hold back.
        logging.AddFilter<CapturingLoggerProvider>(null, LogLevel.Trace);
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Adds the placeholders as name=value pairs, so a value can be found whatever the
            // formatted message makes of it.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} | {values} {exception}");
        }
    }
}
