using System.Diagnostics;
using Pitlane.Server.Storage;

namespace Pitlane.Server.Metrics;

/// <summary>The store with the time of each unit of work counted (queueing for the SQLite writer included).</summary>
public sealed class MeteredDatabase(Database inner, ServerMetrics metrics) : Database
{
    public override SqlDialect Dialect => inner.Dialect;

    // A read that completed at once is counted and its task handed on as it is (no state machine).
    public override Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work)
    {
        var start = Stopwatch.GetTimestamp();
        Task<T> task;
        try
        {
            task = inner.ReadAsync(work);
        }
        catch
        {
            metrics.Storage("read", Stopwatch.GetElapsedTime(start).TotalSeconds);
            throw;
        }
        if (!task.IsCompleted) return CountWhenDoneAsync(task, start);
        metrics.Storage("read", Stopwatch.GetElapsedTime(start).TotalSeconds);
        return task;
    }

    private async Task<T> CountWhenDoneAsync<T>(Task<T> task, long start)
    {
        try
        {
            return await task.ConfigureAwait(false);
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

    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}
