using Pitlane.Engine;
using Pitlane.Platform.Backend;
using Pitlane.Platform.Net;
using Pitlane.Platform.Os;
using Pitlane.Platform.Time;
using Pitlane.Platform.Wallet;

namespace Pitlane.Platform;

/// <summary>
/// The online services one game runs with: backend client, credit outbox, world time, probe, OS
/// services and the wallet kit. The composition root registers one as a service of the runtime
/// (<see cref="Runtime.Services"/>); without one the game plays offline and its online panels say so.
/// The backend's address may come late (the game's own server starts beside the window): the clients
/// wait for it, and <see cref="Settings"/> carries it once it is known.
/// </summary>
public sealed class OnlinePlatform : IDisposable
{
    public OnlinePlatform(OnlineSettings settings, string dataDirectory, SynchronizationContext mainThread, IOsServices? os = null)
        : this(settings, Task.FromResult<string?>(Named(settings)), dataDirectory, mainThread, os)
    {
    }

    private static string Named(OnlineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrWhiteSpace(settings.BackendAddress);
        return settings.BackendAddress;
    }

    /// <summary>
    /// The services of a backend whose address is known once <paramref name="backendAddress"/> completes
    /// (null: it never comes, and every call answers as unreachable). <paramref name="settings"/>'s own
    /// <see cref="OnlineSettings.BackendAddress"/> is replaced by it then.
    /// </summary>
    public OnlinePlatform(OnlineSettings settings, Task<string?> backendAddress, string dataDirectory, SynchronizationContext mainThread, IOsServices? os = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        BackendAddress = backendAddress ?? throw new ArgumentNullException(nameof(backendAddress));
        var web = Web = new WebRequests(mainThread);
        DeviceId = DeviceIdentity.LoadOrCreate(dataDirectory);
        Backend = new BackendClient(web, backendAddress);
        Outbox = new CreditOutbox(Backend, Path.Combine(dataDirectory, CreditOutbox.FileName));
        // Each service's own address when the settings name one, else the backend's, once it is known.
        Task<string?> Known(Func<OnlineSettings, string> pick) =>
            LateAddress.From(backendAddress, a => pick(settings with { BackendAddress = a }));
        WorldTime = new WorldTimeClient(web, settings.WorldTimeAddress is { } time ? Task.FromResult<string?>(time) : Known(s => s.EffectiveWorldTimeAddress));
        Probe = new ConnectivityProbe(web, settings.ProbeAddress is { } probe ? Task.FromResult<string?>(probe) : Known(s => s.EffectiveProbeAddress));
        Os = os ?? new EngineOsServices();
        Wallet = new WalletLogin(() => Settings.EffectiveWalletAddress, settings.WalletApiKey, Os, mainThread);
        _ = LateAddress.From(backendAddress, a =>
        {
            _settings = _settings with { BackendAddress = a };
            return a;
        });
    }

    private volatile OnlineSettings _settings;

    /// <summary>The settings, with the backend's address in them once it is known.</summary>
    public OnlineSettings Settings => _settings;

    /// <summary>The backend's address: completes once it is known (null when it never comes).</summary>
    public Task<string?> BackendAddress { get; }

    /// <summary>Whether the backend's address is still awaited (the game's own server is starting).</summary>
    public bool AwaitingServer => !BackendAddress.IsCompleted;
    /// <summary>The web requests every client here sends through (tests read how many are still out).</summary>
    public WebRequests Web { get; }
    public string DeviceId { get; }
    public IGameBackend Backend { get; }
    public CreditOutbox Outbox { get; }
    public WorldTimeClient WorldTime { get; }
    public ConnectivityProbe Probe { get; }
    public IOsServices Os { get; }
    public WalletLogin Wallet { get; }

    /// <summary>The platform of the current runtime, or null when the game runs without one.</summary>
    public static OnlinePlatform? Current => ServiceRegistry.OfCurrent<OnlinePlatform>();

    public void Dispose()
    {
        Outbox.Dispose();
        Wallet.Dispose();
    }
}
