/*
 * Runs a cleanup pass as soon as the host starts it, then waits ten minutes after each pass ends
 * before the next.
 */
namespace Pitlane.Server.Storage;

/// <summary>Runs the cleanup now and then on every node; the deletes are idempotent.</summary>
public sealed class CleanupWorker(CleanupService cleanup, ILogger<CleanupWorker> logger) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                // The pass takes no stopping token, so a stop request is noticed only once it
                // returns.
                var deleted = await cleanup.RunAsync();
                if (deleted > 0) logger.LogInformation("Cleanup deleted {Rows} expired rows", deleted);
            }
            catch (Exception e) when (!stoppingToken.IsCancellationRequested)
            {
                // Swallowed after logging, since an exception escaping ExecuteAsync would by
                // default stop the host.
                logger.LogWarning(e, "Cleanup pass failed; it runs again later");
            }
            try
            {
                await Task.Delay(Every, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
