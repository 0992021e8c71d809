/*
 * Runs one settlement pass at start-up, then waits the interval and repeats until shutdown, so a
 * slow pass delays the next one instead of overlapping it. A failed pass is logged and the loop
 * goes on, since periods left unsettled are found again next time.
 */
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;

namespace Pitlane.Server.Tournaments;

/// <summary>Looks for ended periods on a timer, so prizes are paid even when no player calls in.</summary>
public sealed class SettlementWorker(TournamentService tournaments, IOptions<TournamentOptions> options, ILogger<SettlementWorker> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Read once at start; zero or a negative setting becomes one second, which keeps the loop
        // from spinning.
        var interval = TimeSpan.FromSeconds(Math.Max(1, options.Value.SettlementCheckSeconds));
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await tournaments.SettleEndedPeriodsAsync();
            }
            catch (Exception e) when (!stoppingToken.IsCancellationRequested)
            {
                logger.LogWarning(e, "Tournament settlement pass failed; it runs again later");
            }
            try
            {
                await Task.Delay(interval, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
