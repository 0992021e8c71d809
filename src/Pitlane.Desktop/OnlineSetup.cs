using Pitlane.Engine;
using Pitlane.Platform;

namespace Pitlane.Desktop;

/// <summary>
/// The game's online services from the settings (section <c>Online</c>, plus <c>Backend:Address</c>):
/// the embedded server's address (known once it listens) unless a remote one is configured. Without
/// either the game plays offline.
/// </summary>
public static class OnlineSetup
{
    /// <summary>
    /// The platform over the configured remote backend, else over the embedded server once
    /// <paramref name="embeddedAddress"/> completes; null (offline) with neither.
    /// </summary>
    public static OnlinePlatform? Create(DesktopSettings settings, Task<string?>? embeddedAddress, string dataDirectory, SynchronizationContext mainThread)
    {
        var remote = settings.Backend.Address is { Length: > 0 } configured ? configured : null;
        if (remote is null && embeddedAddress is null)
        {
            Console.Error.WriteLine("[warn] no game backend: the online layer stays offline");
            return null;
        }
        // The backend's address comes from Backend:Address or the embedded server, never from this section.
        var online = SettingsSection.Bind(settings.Configuration, "Online", new OnlineSettings { BackendAddress = remote ?? "" }) with { BackendAddress = remote ?? "" };
        return remote is not null
            ? new OnlinePlatform(online, dataDirectory, mainThread)
            : new OnlinePlatform(online, embeddedAddress!, dataDirectory, mainThread);
    }
}
