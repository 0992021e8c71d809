namespace Pitlane.Platform.Backend;

/// <summary>
/// The game-backend client library: log-in with a custom id, account, display name, statistics,
/// leaderboards and server functions. Every call is asynchronous and never throws for a failed call;
/// its task completes on the main thread (the engine's synchronization context).
/// </summary>
public interface IGameBackend
{
    /// <summary>True once a log-in has given a session; a session the server refuses later is renewed by the client.</summary>
    bool IsLoggedIn { get; }

    string? PlayerId { get; }

    Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount);

    Task<BackendResult<AccountInfo>> GetAccountInfoAsync();

    /// <summary>Sets the title display name; the value is the name the server accepted.</summary>
    Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName);

    Task<BackendResult<bool>> UpdateStatisticAsync(string name, int value);

    Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int startPosition, int maxCount);

    Task<BackendResult<LeaderboardPage>> GetLeaderboardAroundPlayerAsync(string statistic, int maxCount);

    /// <summary>
    /// Runs a server function with a JSON argument object; the value is the function's result object as
    /// JSON text. <paramref name="generateEvent"/> asks the server to record a server-side event for the call.
    /// </summary>
    Task<BackendResult<string>> ExecuteFunctionAsync(string name, string argumentsJson, bool generateEvent = false);

    /// <summary>
    /// An authorised POST to one of the server's routes outside the function catalogue (the ad
    /// network's decisions, say); the value is the answer's JSON text.
    /// </summary>
    Task<BackendResult<string>> PostAsync(string path, string bodyJson);

    /// <summary>Links the wallet-service account behind a wallet token to this player (for redemptions).</summary>
    Task<BackendResult<string>> LinkWalletAsync(string walletToken);
}
