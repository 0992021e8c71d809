namespace Pitlane.Server.Redemption;

/// <summary>Now and then completes payouts and Kerit withdrawals that a stopped node left half done.</summary>
public sealed class PayoutRecoveryWorker(PayoutService payouts, KeritWithdrawalService kerit, ILogger<PayoutRecoveryWorker> logger) : BackgroundService
{
    /// <summary>A payout younger than this may still be in the hands of the node that started it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromMinutes(2);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await payouts.RecoverPendingAsync(Grace);
                await kerit.RecoverPendingAsync(Grace);
            }
            catch (Exception e) when (!stoppingToken.IsCancellationRequested)
            {
                logger.LogWarning(e, "Payout recovery pass failed; it runs again later");
            }
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(30), stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
