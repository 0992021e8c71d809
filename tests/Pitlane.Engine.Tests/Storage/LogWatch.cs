using System.Collections.Concurrent;

namespace Pitlane.Engine.Tests;

/// <summary>Collects the log lines written while it lives (other tests running in parallel may add theirs).</summary>
public sealed class LogWatch : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogWatch() => Log.Logged += _entries.Enqueue;

    public bool Has(LogLevel level, string text) =>
        _entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Logged -= _entries.Enqueue;
}
