using Pitlane.Game.Scenes;
using Pitlane.Online.Testing;
using Pitlane.Platform.Ads;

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
    public void An_expired_session_is_replaced_by_a_new_log_in_in_the_background_and_a_credit_and_a_spin_sent_then_go_through_once()
    {
        _rig.LoggedIn();
        var c = _rig.Controller;
        _time.Advance(TimeSpan.FromHours(2));

        c.AddPoint(10); // meets the refused session first; the client logs in again and sends it once more
        c.GetPoint();
        _rig.Until(() => _rig.Platform.Outbox.Pending.Count == 0 && c.Totalsats == 10, "the credit");
        Assert.True(c.IsOnline); // the player never saw the session go
        c.GetPoint();
        _rig.Settle();
        Assert.Equal(10, c.Totalsats);

        // The wheel after another expiry: the spin is drawn on the new session, not refused.
        _time.Advance(TimeSpan.FromHours(2));
        _rig.Menu.WheelButton.Press();
        _rig.Menu.Spin.Press();
        _rig.Until(() => _rig.Menu.Wheel.isStarted, "the spin's answer");
        _rig.Settle();
    }

    [Fact]
    public void After_the_session_ran_out_a_watched_interstitial_is_still_credited_once()
    {
        using var network = HttpAdNetwork.OverServer(_rig.Platform.Backend);
        _rig.Host.Runtime.Services.Replace<IAdNetwork>(network);
        AdsSetup.AddTo(_rig.Host.Runtime, rewardButton: false);
        _rig.LoggedIn();
        var c = _rig.Controller;
        var ads = AdManager.Of(_rig.Host.Runtime)!;
        var overlay = _rig.Host.Runtime.FindObjectOfType<AdOverlay>()!;
        _rig.Settle();
        _time.Advance(TimeSpan.FromHours(2)); // the 1-hour session is gone; the game stayed open

        ads.showInterstitialAd(); // the countdown, then the ad
        _rig.Until(() => overlay.Current?.Format == AdFormat.Interstitial, "the interstitial");
        _time.Advance(TimeSpan.FromSeconds(40)); // the server's clock: the ad has played its length
        _rig.Until(() => c.TotalKerit == 1f && _rig.Platform.Outbox.Pending.Count == 0, "the ad's Kerit");
        Assert.True(c.IsOnline);
        _rig.Settle();
        Assert.Equal(1f, c.TotalKerit);
    }
}
