/*
 * Runs the game's controller against a live server with one-hour sessions and a clock the test
 * sets, to show that an expired session is renewed without losing or doubling a credit.
 */
using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

[Collection(OnlineCollection.Name)]
public sealed class SessionRecoveryTests : IDisposable
{
    private readonly SetTime _time = new(new DateTimeOffset(2026, 12, 17, 10, 0, 0, TimeSpan.Zero));
    private readonly LiveServer _server;
    private readonly MenuRig _rig;

    public SessionRecoveryTests()
    {
        _server = new LiveServer(_time, "--Sessions:LifetimeHours=1", "--EarnPolicy:Rules:addPoint:Symbol=BTC", "--EarnPolicy:Rules:addPoint:Amounts:0=10");
        _rig = new MenuRig(_server, _server.NewDataDirectory());
    }

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void An_expired_session_is_replaced_by_a_new_log_in_in_the_background_and_a_credit_sent_meanwhile_still_lands_once()
    {
        _rig.LoggedIn();
        var c = _rig.Controller;
        // Two hours is past the one-hour lifetime, so the next request is refused.
        _time.Advance(TimeSpan.FromHours(2));

        c.AddPoint(10); // meets the refused session first; kept and sent again
        c.GetPoint();
        _rig.Until(() => !c.IsOnline, "the refused session");
        _rig.Until(() => c.IsOnline, "the new log-in");
        _rig.Until(() => _rig.Platform.Outbox.Pending.Count == 0 && c.Totalsats == 10, "the kept credit");
        // The balance is read once more after the outbox has emptied: a credit applied twice would
        // show 20 here.
        c.GetPoint();
        _rig.Settle();
        Assert.Equal(10, c.Totalsats);
    }
}
