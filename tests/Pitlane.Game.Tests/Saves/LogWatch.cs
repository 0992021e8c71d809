using System.Collections.Concurrent;
using Pitlane.Engine;

namespace Pitlane.Game.Tests;

/// <summary>Collects the log lines written while it lives (tests running in parallel may add theirs, so match on unique text).</summary>
public sealed class LogWatch : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogWatch() => Log.Logged += _entries.Enqueue;

    public IEnumerable<LogEntry> Matching(LogLevel level, string text) =>
        _entries.Where(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Logged -= _entries.Enqueue;
}
