/*
 * Wraps another store and passes each unit of work on unchanged, reporting its elapsed seconds to
 * ServerMetrics as "read" or "write". The report sits in a finally block, so work that throws is
 * timed too and its exception still reaches the caller.
 */
using System.Diagnostics;
using Pitlane.Server.Storage;

namespace Pitlane.Server.Metrics;

/// <summary>The store with the time of each unit of work counted (queueing for the SQLite writer included).</summary>
public sealed class MeteredDatabase(Database inner, ServerMetrics metrics) : Database
{
    public override SqlDialect Dialect => inner.Dialect;

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            return await inner.ReadAsync(work).ConfigureAwait(false);
        }
        finally
        {
            metrics.Storage("read", Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
    }

    public override async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            return await inner.WriteAsync(work).ConfigureAwait(false);
        }
        finally
        {
            metrics.Storage("write", Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
    }

    /// <summary>
    /// Disposing the wrapper disposes the store it wraps, so nobody else needs to.
    /// </summary>
    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}
