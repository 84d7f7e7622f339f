/*
 * Collects log lines in memory for a test to read, with one lock shared by writers and readers.
 */
using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Tests.Storage;

/// <summary>Keeps every log line with its level, for tests that check what was reported.</summary>
public sealed class ListLogger<T> : ILogger<T>
{
    private readonly List<(LogLevel Level, string Text)> lines = [];

    /// <summary>
    /// Returns a copy, so lines logged later do not disturb a reader.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return [.. lines]; } }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Only the formatter's text is kept; the exception shows only if the formatter includes
        // it.
        lock (lines) lines.Add((logLevel, formatter(state, exception)));
    }
}
