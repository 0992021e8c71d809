namespace Pitlane.Server.Options;

/// <summary>The Lightning-wallet-service stand-in under /wallet.</summary>
public sealed class WalletOptions
{
    public const string Section = "Wallet";

    /// <summary>The key a local install uses when the settings name none.</summary>
    public const string LocalApiKey = "pitlane-local";

    /// <summary>Site keys accepted by the log-in page and the service routes (secrets).</summary>
    public List<string> ApiKeys { get; set; } = [];

    // A configured list replaces the local key instead of adding to it.
    public IReadOnlyList<string> EffectiveApiKeys => ApiKeys.Count == 0 ? [LocalApiKey] : ApiKeys;

    /// <summary>
    /// Keys of the game servers that call the service routes (token checks, payouts); secrets. The
    /// site key above cannot stand in for them: it travels in the log-in page's address, so every
    /// player can read it. Empty closes the service routes.
    /// </summary>
    public List<string> ServiceKeys { get; set; } = [];

    /// <summary>Redirect targets besides loopback addresses, as absolute addresses (scheme, host, port and path).</summary>
    public List<string> AllowedRedirects { get; set; } = [];

    /// <summary>
    /// False (the default): a return address's path must equal an allowed one exactly. True: it may
    /// also lie below one, on a segment boundary (/connect allows /connect/app, never /connectx).
    /// </summary>
    public bool AllowRedirectSubpaths { get; set; }

    public double TokenLifetimeHours { get; set; } = 24 * 30;
}
