/*
 * Compares the number of lines in /metrics before and after a flood of requests with invented
 * methods and paths. A few such requests go first, so that the shared series they fall into
 * already exists when the baseline is taken. Counts may grow afterwards, but no line may be added.
 */
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>/metrics stays the same size whatever methods and paths clients make up.</summary>
public abstract class MetricsLabelTests
{
    protected abstract Task<Backend> BackendAsync();

    [SkippableFact]
    public async Task Made_up_methods_and_paths_add_no_series()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();

        // Each number gives a method and a path not used before, so the ranges of the two calls
        // must not overlap.
        async Task SendMadeUpAsync(int from, int count)
        {
            for (var i = from; i < from + count; i++)
                await http.SendAsync(new HttpRequestMessage(new HttpMethod("M" + i), "/v1/made/up/" + i));
        }

        await SendMadeUpAsync(0, 5);
        await http.GetStringAsync("/metrics"); // the scrape's own series
        var before = (await http.GetStringAsync("/metrics")).Split('\n').Length;
        await SendMadeUpAsync(5, 200);
        var metrics = await http.GetStringAsync("/metrics");

        Assert.Equal(before, metrics.Split('\n').Length);
        // M17 belongs to the second batch, which runs from 5 to 204.
        Assert.DoesNotContain("M17", metrics);
        Assert.DoesNotContain("/made/up", metrics);
        Assert.Contains("method=\"other\"", metrics);
    }
}

public sealed class SqliteMetricsLabelTests : MetricsLabelTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresMetricsLabelTests : MetricsLabelTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
