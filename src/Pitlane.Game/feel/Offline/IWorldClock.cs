using System.Globalization;
using Pitlane.Platform;

namespace Pitlane.Game.Feel;

/// <summary>The world's time as a server tells it; null when no server answers.</summary>
public interface IWorldClock
{
    Task<DateTimeOffset?> NowAsync();
}

/// <summary>The world-time service of the online platform (none when the game runs without one).</summary>
public sealed class ServerWorldClock : IWorldClock
{
    public async Task<DateTimeOffset?> NowAsync()
    {
        if (OnlinePlatform.Current is not { } platform) return null;
        var answer = await platform.WorldTime.FetchAsync();
        if (!answer.Succeeded) return null;
        var parsed = ServerJson.Read<ServerTimeResponse>(answer.Value, "world time")?.datetime;
        return parsed is not null && DateTimeOffset.TryParse(parsed, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ? at : null;
    }
}
