using System.Globalization;
using Pitlane.Platform;

/// <summary>
/// The wallet's checks: a symbol the wallet knows, an amount that is a positive number with at most
/// two decimals and no sign or exponent, and an address on the wallet's own site over http(s), with no
/// user name or password in it, so nothing the player typed can send the browser elsewhere.
/// </summary>
public sealed class WalletValidator : Validator
{
    public static readonly string[] Symbols = ["BTC", "KRT"];
    public const decimal MaxAmount = 1_000_000_000m;

    public override bool Validate(string symbol, string amount)
    {
        if (Array.IndexOf(Symbols, symbol) < 0) return false;
        if (string.IsNullOrEmpty(amount) || amount.Length > 16) return false;
        if (!decimal.TryParse(amount, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)) return false;
        return value > 0m && value <= MaxAmount && decimal.Round(value, 2) == value;
    }

    public override bool ValidateAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.UserInfo.Length > 0) return false;
        if (OnlinePlatform.Current?.Settings.EffectiveWalletAddress is not { } site || !Uri.TryCreate(site, UriKind.Absolute, out var wallet)) return false;
        return string.Equals(uri.Host, wallet.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == wallet.Port && uri.Scheme == wallet.Scheme;
    }
}
