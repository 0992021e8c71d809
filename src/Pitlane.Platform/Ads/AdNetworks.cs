using Pitlane.Engine;

namespace Pitlane.Platform.Ads;

/// <summary>The ad network of the current runtime: its <see cref="IAdNetwork"/> service, registered by the
/// composition root (or a test); the ad manager asks here.</summary>
public static class AdNetworks
{
    public static IAdNetwork? Current => ServiceRegistry.OfCurrent<IAdNetwork>();
}
