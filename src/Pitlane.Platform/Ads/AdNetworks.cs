using System.Runtime.CompilerServices;
using Pitlane.Engine;

namespace Pitlane.Platform.Ads;

/// <summary>The ad network of each runtime, set by the composition root (or a test); the ad manager asks here.</summary>
public static class AdNetworks
{
    private static readonly ConditionalWeakTable<Runtime, IAdNetwork> PerRuntime = new();

    public static IAdNetwork? Current => Runtime.CurrentOrNull is { } runtime && PerRuntime.TryGetValue(runtime, out var n) ? n : null;

    public static void Attach(Runtime runtime, IAdNetwork network) => PerRuntime.AddOrUpdate(runtime, network);
}
