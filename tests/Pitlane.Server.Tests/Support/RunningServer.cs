using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Server.Time;

namespace Pitlane.Server.Tests.Support;

/// <summary>One real server node on 127.0.0.1 with a free port, talking real HTTP.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    /// <summary>Settings every test node starts with: no rate limits (tests share one address), money
    /// withdrawable from a new account at once, and ad impressions claimable at once on the manual clock
    /// (the tests of the account age and of the ad's length set them back).</summary>
    public static readonly string[] DefaultArgs =
    [
        "--Limits:RequestsPerWindow=0",
        "--Sessions:LifetimeHours=10000",
        "--Logging:LogLevel:Default=Warning",
        "--Operator:Key=operator-secret",
        "--Wallet:ApiKeys:0=test-site-key",
        "--Wallet:ServiceKeys:0=test-service-key",
        "--Redemption:WithdrawableAfterHours=0",
        "--AdNetwork:InterstitialSeconds=0",
        "--AdNetwork:RewardedSeconds=0",
    ];

    private RunningServer(WebApplication app, ManualTime time, Uri address)
    {
        App = app;
        Time = time;
        Address = address;
    }

    public WebApplication App { get; }
    public ManualTime Time { get; }
    public Uri Address { get; }

    public T Service<T>() where T : notnull => App.Services.GetRequiredService<T>();

    public static Task<RunningServer> StartAsync(Backend backend, ManualTime? time = null, params string[] extraArgs) =>
        StartWithAsync(backend, null, time, extraArgs);

    /// <summary>A node whose services <paramref name="configure"/> may replace (a wallet that is down, say).</summary>
    public static async Task<RunningServer> StartWithAsync(Backend backend, Action<IServiceCollection>? configure, ManualTime? time, params string[] extraArgs)
    {
        time ??= new ManualTime(new DateTimeOffset(2026, 12, 16, 10, 0, 0, TimeSpan.Zero)); // a Wednesday
        string[] args = ["--urls", "http://127.0.0.1:0", .. DefaultArgs, .. backend.StorageArgs, .. extraArgs];
        var app = ServerApp.Build(args, services =>
        {
            services.AddSingleton(new Clock(time));
            configure?.Invoke(services);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, time, new Uri(address));
    }

    public HttpClient Client(bool followRedirects = true) =>
        new(new SocketsHttpHandler { AllowAutoRedirect = followRedirects }) { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(60) };

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
