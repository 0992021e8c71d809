namespace Pitlane.Platform;

/// <summary>
/// An address that may come after the clients that use it are made: the game's own server starts beside
/// the window and tells its port once it listens. A task that completes with null, or fails, means it
/// never comes; a client then answers as if the server could not be reached.
/// </summary>
public static class LateAddress
{
    /// <summary>The address once known; null when it never comes.</summary>
    public static async Task<string?> WhenKnownAsync(Task<string?> address)
    {
        try
        {
            return await address;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>An address made from another once that one is known (null stays null).</summary>
    public static Task<string?> From(Task<string?> address, Func<string, string> make) =>
        address.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is { } known ? make(known) : null,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
