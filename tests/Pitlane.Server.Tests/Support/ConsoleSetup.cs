using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Pitlane.Server.Redemption;
using Pitlane.Server.Storage;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Tests.Support;

/// <summary>
/// A node for the console's tests: a viewer key and an admin key besides the legacy one, a wallet that
/// can be taken down, and no recovery worker, so a payout the wallet did not answer stays failed
/// until the test (the operator) acts on it.
/// </summary>
public static class ConsoleSetup
{
    public const string ViewerKey = "viewer-secret";
    public const string AdminKey = "admin-secret";

    public static readonly string[] Args =
    [
        .. Funding.Args,
        "--Operator:Keys:0:Name=vera", $"--Operator:Keys:0:Key={ViewerKey}", "--Operator:Keys:0:Role=viewer",
        "--Operator:Keys:1:Name=ada", $"--Operator:Keys:1:Key={AdminKey}", "--Operator:Keys:1:Role=admin",
        "--Logging:LogLevel:Default=None",
    ];

    public static async Task<(RunningServer Server, SwitchableWallet Wallet)> StartAsync(Backend backend, params string[] extraArgs)
    {
        SwitchableWallet? wallet = null;
        var server = await RunningServer.StartWithAsync(backend, services =>
        {
            services.Remove(services.Single(d => d.ServiceType == typeof(IHostedService) && d.ImplementationType == typeof(PayoutRecoveryWorker)));
            services.AddSingleton<IWalletPayouts>(sp => wallet = new SwitchableWallet(sp.GetRequiredService<WalletService>()));
        }, null, [.. Args, .. extraArgs]);
        server.Service<IWalletPayouts>();
        return (server, wallet!);
    }

    /// <summary>A player who redeemed 100 of 150 sats while the wallet was down, the payout now past the recovery grace.</summary>
    public static async Task<(Player Player, string PayoutId)> FailedPayoutAsync(RunningServer server, SwitchableWallet wallet, string? displayName = null, string? customId = null)
    {
        var p = await Player.LoginAsync(server.Client(), customId);
        if (displayName is not null)
            Assert.Equal(System.Net.HttpStatusCode.OK, (await p.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName })).Status);
        await Funding.SatsAsync(p, 150);
        await p.ConnectWalletAsync($"{Guid.NewGuid():N}@example.com");
        wallet.Down = true;
        var answer = await p.CallAsync("withdraw", new { amount = 100 });
        Assert.Contains("delayed", answer.Text);
        wallet.Down = false;
        server.Time.Advance(PayoutRecoveryWorker.Grace + TimeSpan.FromSeconds(1));
        var id = await server.Service<Database>().ReadAsync(s => s.StringAsync("SELECT id FROM payouts WHERE player_id = @p AND status = 'pending'", ("@p", p.PlayerId)));
        return (p, id!);
    }

    public static Task<string?> StatusAsync(RunningServer server, string payoutId) =>
        server.Service<Database>().ReadAsync(s => s.StringAsync("SELECT status FROM payouts WHERE id = @id", ("@id", payoutId)));
}
