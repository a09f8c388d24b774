/*
 * Collects log lines in memory so that tests can assert on them. The same object serves as
 * provider and factory, and the loggers it creates append to one shared queue, which All and Of
 * copy when read.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vexlo.Server.Tests.Support;

/// <summary>Log lines as the server or an operator command wrote them: category, level, text and named values.</summary>
public sealed record LogLine(string Category, LogLevel Level, string Text, IReadOnlyDictionary<string, object?> Values);

/// <summary>A logger provider that keeps every line, for tests that count and read them.</summary>
public sealed class LogLines : ILoggerProvider, ILoggerFactory
{
    readonly ConcurrentQueue<LogLine> _lines = new();

    /// <summary>
    /// Each read is a fresh snapshot, so its count and indexes stay put while the server goes on
    /// logging.
    /// </summary>
    public IReadOnlyList<LogLine> All => _lines.ToArray();

    /// <summary>
    /// Matches by prefix: "Vexlo.Server" also takes "Vexlo.Server.Hosting".
    /// </summary>
    public IReadOnlyList<LogLine> Of(string categoryStart) => All.Where(l => l.Category.StartsWith(categoryStart, StringComparison.Ordinal)).ToList();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException();

    /// <summary>
    /// Keeps the lines, so they can still be read after the owner of the provider is disposed.
    /// </summary>
    public void Dispose()
    {
    }

    sealed class Logger(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Structured log calls pass their named values as pairs in the state; a repeated name
            // keeps its last value, and any other state leaves this empty.
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            if (state is IEnumerable<KeyValuePair<string, object?>> pairs)
                foreach (var (k, v) in pairs)
                    values[k] = v;
            owner._lines.Enqueue(new LogLine(category, logLevel, formatter(state, exception), values));
        }
    }
}
