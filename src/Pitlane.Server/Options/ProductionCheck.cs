/*
 * Binds each settings section straight from the configuration and turns values unfit for a public
 * server into messages, in a fixed order of sections. Findings runs none of the range rules that
 * ServerOptions registers, so it also sees values that would stop a start. It changes nothing and
 * throws for no finding: an empty list means that no check matched. IsWide and IsLoopbackUrl judge
 * the network and address texts.
 */
using System.Net;

namespace Pitlane.Server.Options;

/// <summary>
/// What <c>--check-config</c> reports: every setting that is fine on a developer's machine but unsafe
/// (or missing) on a public server. Each finding names the setting and what to do about it.
/// </summary>
public static class ProductionCheck
{
    /// <summary>Operator and service keys shorter than this are guessable.</summary>
    public const int MinKeyLength = 24;

    /// <summary>
    /// Each message starts with the configuration path of its setting. Secret keys are named by
    /// position or holder, and their text is not printed.
    /// </summary>
    public static IReadOnlyList<string> Findings(IConfiguration config)
    {
        var found = new List<string>();
        // Get returns null for a section that is absent, and new T() then supplies the property
        // defaults, so a check sees a missing section as its defaults.
        T Get<T>(string section) where T : new() => config.GetSection(section).Get<T>() ?? new T();

        var storage = Get<StorageOptions>(StorageOptions.Section);
        if (!storage.IsPostgres && string.IsNullOrWhiteSpace(storage.Path))
            found.Add($"Storage:Path is empty: the database goes to {storage.EffectivePath()}; name the file (on a disk that is backed up), or use PostgreSQL.");

        var wallet = Get<WalletOptions>(WalletOptions.Section);
        // The two branches exclude each other: an empty list already means the local key is
        // accepted, so only one finding about it appears.
        if (wallet.ApiKeys.Count == 0)
            found.Add($"Wallet:ApiKeys is empty: the wallet log-in accepts the local install's site key \"{WalletOptions.LocalApiKey}\"; set the site keys of your game builds.");
        else if (wallet.ApiKeys.Contains(WalletOptions.LocalApiKey, StringComparer.Ordinal))
            found.Add($"Wallet:ApiKeys holds the local install's default site key \"{WalletOptions.LocalApiKey}\"; remove it.");
        if (wallet.ServiceKeys.Count == 0)
            found.Add("Wallet:ServiceKeys is empty: the wallet's service routes are closed; set the keys the payment service uses.");
        // The index is taken before the filter, so it stays the key's place in the list: lengths
        // 30 and 10 report Wallet:ServiceKeys:1.
        foreach (var (key, i) in wallet.ServiceKeys.Select((k, i) => (k, i)).Where(k => k.k.Length < MinKeyLength))
            found.Add($"Wallet:ServiceKeys:{i} is shorter than {MinKeyLength} characters.");
        if (wallet.AllowedRedirects.Count == 0)
            found.Add("Wallet:AllowedRedirects is empty: the wallet log-in only returns to loopback addresses; list the return addresses of your game's pages.");

        var op = Get<OperatorOptions>(OperatorOptions.Section);
        if (string.IsNullOrEmpty(op.Key) && op.Keys.Count == 0)
            found.Add("Operator:Keys is empty: nobody can sign in to the console or read the ledger audit; set at least one admin key.");
        // An empty Key is skipped here because it adds no key; lengths 1 to 23 are reported.
        if (op.Key.Length is > 0 and < MinKeyLength)
            found.Add($"Operator:Key is shorter than {MinKeyLength} characters.");
        // Unlike the single Key, an empty secret in a named entry has length 0 and is reported as
        // too short.
        foreach (var (k, i) in op.Keys.Select((k, i) => (k, i)).Where(k => k.k.Key.Length < MinKeyLength))
            found.Add($"Operator:Keys:{i}:Key ({(k.Name.Length > 0 ? k.Name : "no name")}) is shorter than {MinKeyLength} characters.");

        var limits = Get<LimitsOptions>(LimitsOptions.Section);
        if (limits.RequestsPerWindow == 0)
            found.Add("Limits:RequestsPerWindow is 0: every rate limit is off.");
        if (limits.TrustedProxies.Count == 0)
            found.Add("Limits:TrustedProxies is empty: behind a reverse proxy every player shares the proxy's address (one rate limit for all); name the proxy's address.");

        var redemption = Get<RedemptionOptions>(RedemptionOptions.Section);
        // The default is 0, so leaving this setting out is reported too; WithdrawableAfterHours
        // defaults to 24 and is reported only when set to 0.
        if (redemption.ServiceDailyBudget == 0)
            found.Add("Redemption:ServiceDailyBudget is 0: nothing bounds the sats the whole service pays out in a day; set the payout budget.");
        if (redemption.WithdrawableAfterHours == 0)
            found.Add("Redemption:WithdrawableAfterHours is 0: a new account's sats can leave at once.");

        // The test rules that let a client credit itself any listed amount.
        var earn = Get<EarnPolicyOptions>(EarnPolicyOptions.Section);
        // The presence of a rule is enough for a finding; its amounts and caps are not looked at.
        foreach (var open in new[] { EarnPolicyOptions.AddPoint, EarnPolicyOptions.AddKerit }.Where(earn.Rules.ContainsKey))
            found.Add($"EarnPolicy:Rules:{open} is set: any client may credit itself through \"{open}\"; remove the rule.");

        var metrics = Get<MetricsOptions>(MetricsOptions.Section);
        if (metrics.Enabled)
            foreach (var network in metrics.AllowedNetworks.Where(IsWide))
                found.Add($"Metrics:AllowedNetworks holds {network}: /metrics is open beyond loopback to a wide network; name the scraper's address.");

        // Without a Urls setting the check is skipped. One plain HTTP entry beyond loopback is
        // enough for a single finding that quotes the whole list.
        if (config["Urls"] is { } urls
            && urls.Split(';').Any(u => u.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !IsLoopbackUrl(u)))
            found.Add($"Urls ({urls}) listens in plain HTTP beyond loopback: put the reverse proxy (TLS) in front and listen on loopback or a private address.");
        return found;
    }

    // A network of more than 256 IPv4 addresses (or a /64 of IPv6) is wider than a scraper's host.
    private static bool IsWide(string cidr)
    {
        var parts = cidr.Split('/');
        // Text that is no IP address counts as wide, so a mistyped network is reported instead of
        // passing silently.
        if (!IPAddress.TryParse(parts[0], out var address)) return true;
        if (IPAddress.IsLoopback(address)) return false;
        // An address without a prefix stands for one host: 32 bits for IPv4, 128 for IPv6.
        var prefix = parts.Length > 1 && int.TryParse(parts[1], out var p) ? p : (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        return address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? prefix < 24 : prefix < 64;
    }

    private static bool IsLoopbackUrl(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri)) return false;
        return uri.IsLoopback;
    }
}
