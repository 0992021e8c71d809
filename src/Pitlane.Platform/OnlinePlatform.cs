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
/// </summary>
public sealed class OnlinePlatform : IDisposable
{
    public OnlinePlatform(OnlineSettings settings, string dataDirectory, SynchronizationContext mainThread, IOsServices? os = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        var web = Web = new WebRequests(mainThread);
        DeviceId = DeviceIdentity.LoadOrCreate(dataDirectory);
        Backend = new BackendClient(web, settings.BackendAddress);
        Outbox = new CreditOutbox(Backend, Path.Combine(dataDirectory, CreditOutbox.FileName));
        WorldTime = new WorldTimeClient(web, settings.EffectiveWorldTimeAddress);
        Probe = new ConnectivityProbe(web, settings.EffectiveProbeAddress);
        Os = os ?? new EngineOsServices();
        Wallet = new WalletLogin(settings.EffectiveWalletAddress, settings.WalletApiKey, Os, mainThread);
    }

    public OnlineSettings Settings { get; }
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
