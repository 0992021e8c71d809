/*
 * Checks what stands between a withdrawal and the wallet app: CryptoKeritManager judges symbol,
 * amount and address, and LaunchWalletApp opens an address only for values that pass. Opened
 * addresses are recorded by the rig's Os, so the tests read them there and no real browser starts.
 */
using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

/// <summary>The wallet's native pieces over the platform layer: the validator, and the wallet app opened as an address.</summary>
[Collection(OnlineCollection.Name)]
public sealed class WalletPiecesTests : IDisposable
{
    private readonly LiveServer _server = new();
    private readonly MenuRig _rig;

    public WalletPiecesTests() => _rig = new MenuRig(_server, _server.NewDataDirectory());

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// KRT passes with two decimals (12.25) but not with three (1.255). An exponent such as 1e5 is
    /// refused although it is a number, and an unlisted symbol fails even with a good amount.
    /// </summary>
    [Theory]
    // symbol, amount, valid
    [InlineData("BTC", "25", true)]
    [InlineData("KRT", "0.5", true)]
    [InlineData("KRT", "12.25", true)]
    [InlineData("KRT", "1.255", false)]
    [InlineData("BTC", "0", false)]
    [InlineData("BTC", "-3", false)]
    [InlineData("BTC", "1e5", false)]
    [InlineData("BTC", "", false)]
    [InlineData("SAT", "25", false)]
    [InlineData("ETH", "25", false)]
    public void The_validator_takes_known_symbols_and_plain_positive_amounts(string symbol, string amount, bool valid) =>
        Assert.Equal(valid, _rig.Host.Runtime.FindObjectOfType<CryptoKeritManager>()!.Allows(symbol, amount));

    [Fact]
    public void The_wallet_app_opens_on_the_wallet_s_own_site_and_only_after_the_checks()
    {
        var wallet = _rig.Host.Runtime.FindObjectOfType<mithdraw>()!;
        var checks = _rig.Host.Runtime.FindObjectOfType<CryptoKeritManager>()!;
        wallet.LaunchWalletApp("25", "BTC", "test-site-key");
        // Assert.Single also returns the one address, so this checks both the count and the full
        // text.
        Assert.Equal(_server.Address.TrimEnd('/') + "/wallet/account?amount=25&symbol=BTC&apiKey=test-site-key&package=com.kerit.wallet", Assert.Single(_rig.Os.Opened));

        wallet.LaunchWalletApp("-1", "BTC", "test-site-key");
        // Still one entry, the earlier one: the refused amount opened nothing.
        Assert.Single(_rig.Os.Opened);
        Assert.Equal("Error", _rig.Host.Runtime.FindObjectsOfType<Pitlane.Engine.UI.Text>(includeInactive: true).First(t => t.GameObject.Name == "Message Header").Value);

        // In turn: a foreign host, the server's own host with credentials in front, a file
        // address, and text that is no address.
        foreach (var elsewhere in new[] { "https://evil.example/wallet/account", "http://user:pw@" + new Uri(_server.Address).Authority + "/wallet", "file:///etc/passwd", "not an address" })
            Assert.False(checks.AllowsAddress(elsewhere), elsewhere);
        Assert.True(checks.AllowsAddress(_server.Address.TrimEnd('/') + "/wallet/account"));
        _rig.Settle();
    }
}
