/*
 * Builds the settings for the online layer, or reports on standard error that there is none and
 * returns null. Create first settles on a backend address, a configured one before the embedded
 * server's, and only then reads the Online section. The finished settings go to a new
 * OnlinePlatform together with the data directory and the main thread's context.
 */
using Microsoft.Extensions.Configuration;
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
        var c = settings.Configuration;
        // An empty Backend:Address counts as unset, so clearing the setting brings back the
        // embedded server.
        var address = c["Backend:Address"] is { Length: > 0 } remote ? remote : embeddedAddress;
        if (address is null)
        {
            Console.Error.WriteLine("[warn] no game backend: the online layer stays offline");
            return null;
        }
        var o = c.GetSection("Online");
        // Read only for its default values, which stand in below for absent keys. For those texts
        // an empty setting is kept as it is, while an empty optional address becomes null.
        var defaults = new OnlineSettings { BackendAddress = address };
        return new OnlinePlatform(new OnlineSettings
        {
            BackendAddress = address,
            WorldTimeAddress = o["WorldTimeAddress"] is { Length: > 0 } t ? t : null,
            ProbeAddress = o["ProbeAddress"] is { Length: > 0 } p ? p : null,
            WalletAddress = o["WalletAddress"] is { Length: > 0 } w ? w : null,
            WalletApiKey = o["WalletApiKey"] ?? defaults.WalletApiKey,
            ProductName = o["ProductName"] ?? defaults.ProductName,
            StoreDetailsAddress = o["StoreDetailsAddress"] ?? defaults.StoreDetailsAddress,
            ApplicationId = o["ApplicationId"] ?? defaults.ApplicationId,
            WalletStorePage = o["WalletStorePage"] ?? defaults.WalletStorePage,
            LoginRequiredText = o["LoginRequiredText"] ?? defaults.LoginRequiredText,
        }, dataDirectory, mainThread);
    }
}
