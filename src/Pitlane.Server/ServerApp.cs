using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Pitlane.Server.Ads;
using Pitlane.Server.Accounts;
using Pitlane.Server.Analytics;
using Pitlane.Server.Earning;
using Pitlane.Server.Functions;
using Pitlane.Server.Http;
using Pitlane.Server.Leaderboards;
using Pitlane.Server.Metrics;
using Pitlane.Server.Operator;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;
using Pitlane.Server.Wallet;
using Pitlane.Server.Wheel;
using Scalar.AspNetCore;

namespace Pitlane.Server;

/// <summary>
/// Builds the server. Settings come from appsettings.json, environment variables (PITLANE__Section__Key)
/// and the command line (--Section:Key=value); tests and the desktop host use <see cref="Build"/> too.
/// </summary>
public static class ServerApp
{
    /// <summary>The host builder with the server's settings sources, in their order (later ones win).</summary>
    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("PITLANE__");
        builder.Configuration.AddCommandLine(args);
        return builder;
    }

    public static WebApplication Build(string[] args, Action<IServiceCollection>? configureServices = null)
    {
        var builder = CreateBuilder(args);
        var config = builder.Configuration;
        var services = builder.Services;

        services.AddServerOptions(config);

        var limits = config.GetSection(LimitsOptions.Section).Get<LimitsOptions>() ?? new LimitsOptions();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = limits.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = RequestSizeMiddleware.KestrelLimit;
            k.Limits.MaxRequestHeaderCount = RequestSizeMiddleware.KestrelHeaderCount;
            k.Limits.MaxRequestLineSize = RequestSizeMiddleware.KestrelLimit;
            k.AddServerHeader = false;
        });

        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Clock>();
        var metricsOn = (config.GetSection(MetricsOptions.Section).Get<MetricsOptions>() ?? new MetricsOptions()).Enabled;
        if (metricsOn) services.AddSingleton<ServerMetrics>();
        services.AddSingleton<Database>(sp =>
        {
            var db = OpenDatabase(sp.GetRequiredService<IOptions<StorageOptions>>().Value);
            return metricsOn ? new MeteredDatabase(db, sp.GetRequiredService<ServerMetrics>()) : db;
        });
        services.AddSingleton(sp => new EarnPolicy(sp.GetRequiredService<IOptions<EarnPolicyOptions>>().Value,
            sp.GetRequiredService<IOptions<WheelOptions>>().Value));
        services.AddSingleton<Boards>();
        services.AddSingleton<SessionAuth>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<WalletService>();
        services.AddSingleton<IWalletPayouts>(sp => sp.GetRequiredService<WalletService>());
        services.AddSingleton<RedirectPolicy>();
        services.AddSingleton<AdImpressions>();
        services.AddSingleton<AdDecisions>();
        services.AddSingleton<EarnService>();
        services.AddSingleton<PayoutService>();
        services.AddSingleton<KeritWithdrawalService>();
        services.AddSingleton<TournamentService>();
        services.AddSingleton<LeaderboardService>();
        services.AddSingleton<AnalyticsService>();
        services.AddSingleton<WheelService>();
        services.AddSingleton<Pitlane.Server.Referrals.ReferralService>();
        services.AddSingleton<ServerFunctions>();
        services.AddHostedService<SettlementWorker>();
        services.AddHostedService<PayoutRecoveryWorker>();
        services.AddSingleton<CleanupService>();
        services.AddHostedService<CleanupWorker>();
        services.AddSingleton<ClientAddress>();
        services.AddSingleton<RateLimits>();
        services.AddSingleton<OperatorKeys>();
        services.AddSingleton<ConsoleSessions>();
        services.AddSingleton<ConsoleAudit>();
        services.AddSingleton<ConsoleQueries>();
        services.AddSingleton<LedgerAudit>();
        services.AddOpenApi(o => o.AddDocumentTransformer((document, _, _) =>
        {
            document.Info.Title = "Pitlane server";
            document.Info.Description = "The game's routes under /v1, the operator's routes under /v1/operator (X-Operator-Key) and the wallet stand-in under /wallet.";
            return Task.CompletedTask;
        }));
        configureServices?.Invoke(services);

        var app = builder.Build();
        app.UseMiddleware<ErrorHandlingMiddleware>();
        // Refusals that carry no body of their own (no route, wrong method) get the JSON error body too.
        app.UseStatusCodePages(async ctx =>
        {
            var response = ctx.HttpContext.Response;
            var (code, message) = response.StatusCode switch
            {
                404 => ("not_found", "There is nothing at this address."),
                405 => ("method_not_allowed", "This address does not take this method."),
                415 => ("unsupported_media_type", "The body has a media type this address does not take."),
                _ => ("refused", "The request was refused."),
            };
            await response.WriteAsJsonAsync(new ErrorBody(code, message));
        });
        if (metricsOn) app.UseMiddleware<MetricsMiddleware>();
        app.UseMiddleware<RequestSizeMiddleware>();
        app.Use((context, next) =>
        {
            // Analytics batches may be larger than any other request.
            if (context.Request.Path.StartsWithSegments("/v1/analytics")
                && context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                size.MaxRequestBodySize = limits.MaxAnalyticsBodyBytes;
            return next(context);
        });
        app.UseMiddleware<RateLimitMiddleware>();
        app.UseMiddleware<JsonTextMiddleware>();
        ApiRoutes.Map(app);
        WalletRoutes.Map(app);
        AdRoutes.Map(app);
        OperatorApi.Map(app);
        ConsoleRoutes.Map(app);
        if (metricsOn) MetricsRoutes.Map(app);
        // The one document there is; any other name is no route, so it gets the JSON 404 like every address.
        app.MapOpenApi("/openapi/v1.json");
        app.MapScalarApiReference("/reference", o => o.WithTitle("Pitlane server API").WithOpenApiRoutePattern("/openapi/{documentName}.json"));

        // Settings out of range refuse the start before anything is opened.
        try
        {
            ServerOptions.ValidateNow(app.Services);
        }
        catch (OptionsValidationException)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }

        // Schema before the first request, on every node; migrations are idempotent and serialised.
        try
        {
            Schema.MigrateAsync(app.Services.GetRequiredService<Database>()).GetAwaiter().GetResult();
            app.Services.GetRequiredService<AccountService>().RekeyDisplayNamesAsync().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            var storage = app.Services.GetRequiredService<IOptions<StorageOptions>>().Value;
            // A host that never starts must not leave its database open (a caller may move the file and retry).
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // Damage past the first pages shows only once the migrations read the tables.
            if (e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 11 or 26 } && !storage.IsPostgres)
                throw new DatabaseUnreadableException(System.IO.Path.GetFullPath(storage.EffectivePath()), e);
            throw;
        }
        return app;
    }

    // The provider and its connection string were checked with the other settings (ServerOptions).
    private static Database OpenDatabase(StorageOptions o) =>
        o.IsPostgres ? new PostgresDatabase(o.ConnectionString) : new SqliteDatabase(o.EffectivePath(), o.SqliteReaders);
}
