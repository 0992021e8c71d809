using Pitlane.Engine;
using Pitlane.Platform;

namespace Pitlane.Desktop;

/// <summary>
/// The game's online services from the settings (section <c>Online</c>, plus <c>Backend:Address</c>):
/// the embedded server's address unless a remote one is configured. Without either the game plays offline.
/// </summary>
public static class OnlineSetup
{
    public static OnlinePlatform? Create(DesktopSettings settings, string? embeddedAddress, string dataDirectory, SynchronizationContext mainThread)
    {
        var address = settings.Backend.Address is { Length: > 0 } remote ? remote : embeddedAddress;
        if (address is null)
        {
            Console.Error.WriteLine("[warn] no game backend: the online layer stays offline");
            return null;
        }
        // The backend's address comes from Backend:Address or the embedded server, never from this section.
        var online = SettingsSection.Bind(settings.Configuration, "Online", new OnlineSettings { BackendAddress = address }) with { BackendAddress = address };
        return new OnlinePlatform(online, dataDirectory, mainThread);
    }
}
