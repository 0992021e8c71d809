/*
 * Funds a player with 230 sats, redeems the day's 200, then moves the server's SetTime clock on by
 * a day while the same menu stays open. The first Withdraw after that brings only the new-day
 * message and an empty bar; the second pays out the remaining 30.
 */
using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

/// <summary>A game left running past the server's midnight redeems the new day's sats without a restart.</summary>
[Collection(OnlineCollection.Name)]
public sealed class RedemptionDayTests : IDisposable
{
    private readonly SetTime _time = new(new DateTimeOffset(2026, 12, 17, 20, 0, 0, TimeSpan.Zero));
    private readonly LiveServer _server;
    private readonly MenuRig _rig;

    public RedemptionDayTests()
    {
        // The hold is zero hours so that sats credited in this test can be redeemed at once. The
        // two amounts, 150 and 80, pass the 200 cap together and leave 30 for the next day.
        _server = new LiveServer(_time, "--Redemption:WithdrawableAfterHours=0", "--EarnPolicy:Rules:addPoint:Symbol=BTC",
            "--EarnPolicy:Rules:addPoint:Amounts:0=150", "--EarnPolicy:Rules:addPoint:Amounts:1=80");
        _rig = new MenuRig(_server, _server.NewDataDirectory());
    }

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void After_the_servers_midnight_the_bar_and_the_next_redemption_count_the_new_day()
    {
        _rig.LoggedIn();
        var c = _rig.Controller;
        _rig.ConnectWallet("racer@example.com");
        c.AddPoint(150);
        c.AddPoint(80);
        _rig.Until(() => c.Totalsats == 230, "the funding");
        _rig.Menu.RedeemButton.Press();
        c.Withdraw(0); // the redeem control's press
        _rig.Until(() => c.FillText!.Value == "200/200", "the day's cap");
        // The payment has to settle before the clock moves, or it could fall on either day.
        _rig.Until(() => c.Totalsats == 30, "the balance after the payment");

        _time.Advance(TimeSpan.FromDays(1));
        c.Withdraw(0);
        _rig.Until(() => c.ErrorMsg!.Value.StartsWith("A new day has started", StringComparison.Ordinal), "the new day's answer");
        Assert.Equal("0/200", c.FillText!.Value);
        c.Withdraw(0);
        _rig.Until(() => c.FillText!.Value == "30/200", "the new day's redemption");
        _rig.Until(() => c.Totalsats == 0, "the balance");
        _rig.Settle();
    }
}
