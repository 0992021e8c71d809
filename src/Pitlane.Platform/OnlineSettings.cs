namespace Pitlane.Platform;

/// <summary>The online layer's settings: service addresses, store pages, the wallet site's key, shared texts.</summary>
public sealed record OnlineSettings
{
    /// <summary>The game-backend server, e.g. http://127.0.0.1:5080.</summary>
    public required string BackendAddress { get; init; }

    /// <summary>The world-time service; the backend's <c>/v1/time</c> when not set.</summary>
    public string? WorldTimeAddress { get; init; }

    /// <summary>The connectivity probe; the backend's <c>/v1/health</c> when not set.</summary>
    public string? ProbeAddress { get; init; }

    /// <summary>The wallet service's site (its log-in page is under /wallet); the backend when not set.</summary>
    public string? WalletAddress { get; init; }

    /// <summary>The game's key for the wallet site (it travels in the log-in page's address).</summary>
    public string WalletApiKey { get; init; } = "pitlane-local";

    public string ProductName { get; init; } = "Pitlane";

    /// <summary>The store's details-page address; the application id is appended.</summary>
    public string StoreDetailsAddress { get; init; } = "https://play.google.com/store/apps/details?id=";

    public string ApplicationId { get; init; } = "com.pitlane.garage";

    public string WalletStorePage { get; init; } = "https://play.google.com/store/apps/details?id=com.kerit.wallet";

    /// <summary>The wallet app's package and host name, handed to it when the game opens it.</summary>
    public string WalletPackage { get; init; } = "com.kerit.wallet";

    /// <summary>The redemption answer that asks the player to connect the Lightning wallet (the server's setting too).</summary>
    public string LoginRequiredText { get; init; } = "Please log in with your Lightning wallet to redeem sats.";

    public string StorePage => StoreDetailsAddress + ApplicationId;

    public string EffectiveWorldTimeAddress => WorldTimeAddress ?? BackendAddress.TrimEnd('/') + "/v1/time";

    public string EffectiveProbeAddress => ProbeAddress ?? BackendAddress.TrimEnd('/') + "/v1/health";

    public string EffectiveWalletAddress => WalletAddress ?? BackendAddress;
}
