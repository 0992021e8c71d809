/*
 * Drives AdManager through whole ad cycles in a headless scene, stepping frames by hand and
 * reading the outcome from the countdown panel, the overlay, the cash, the handler counts and the
 * log lines. AdFixture wires these together, and a Mode scripted before the network is built
 * decides how an ad format behaves. Two clocks matter: Now runs in real time, while GameNow stands
 * still under a full-screen ad, so ad playback is measured on the first and the cycle between
 * countdowns on the second. Tests that press a button first run a short while, so that the initial
 * loads can finish.
 */
using Pitlane.Engine;
using Pitlane.Platform.Ads;
using Mode = Pitlane.Game.Tests.Ads.ScriptedAdDecisions.Mode;

namespace Pitlane.Game.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// One frame, 1/60 s or about 0.017 s. An event can only be seen at the end of a step, so the
    /// time ranges below are given in multiples of it.
    /// </summary>
    private const double Tick = AdFixture.Frame;

    /// <summary>
    /// Each case samples a tenth of a second past a change, except 119.9, which is just before the
    /// first. The label is already back at 3 when the panel goes down at 123, so 3 is never seen
    /// with the panel up in this first cycle.
    /// </summary>
    [Theory]
    [InlineData(119.9, false, "Get ready", false)]
    [InlineData(120.1, true, "Get ready", false)]
    [InlineData(121.1, true, "Before advertising: 2", false)]
    [InlineData(122.1, true, "Before advertising: 1", false)]
    [InlineData(123.1, false, "Before advertising: 3", true)]
    public void The_countdown_panel_counts_down_from_120_seconds_and_then_shows_the_interstitial(double at, bool panelUp, string label, bool adOnScreen)
    {
        using var f = new AdFixture();
        f.RunUntil(at);
        Assert.Equal((panelUp, label, adOnScreen), (f.Panel.ActiveSelf, f.Label.Value, f.Overlay.Current is { Format: AdFormat.Interstitial }));
    }

    [Fact]
    public void Each_label_comes_one_second_after_the_last_and_the_ad_follows_the_last_at_once()
    {
        using var f = new AdFixture();
        var changes = new List<(double At, string What)>();
        var (label, panel, ad) = (f.Label.Value, false, false);
        while (f.Now < 124)
        {
            f.Host.Step(AdFixture.Frame);
            // All three checks run after the same step, so changes that fall in one frame are
            // listed in this order: label, panel, ad. The expected list relies on that for its
            // last three entries.
            if (f.Label.Value != label) changes.Add((f.Now, label = f.Label.Value));
            if (f.Panel.ActiveSelf != panel) changes.Add((f.Now, (panel = f.Panel.ActiveSelf) ? "panel up" : "panel down"));
            if ((f.Overlay.Current is not null) != ad) changes.Add((f.Now, (ad = f.Overlay.Current is not null) ? "ad" : "no ad"));
        }

        Assert.Equal(["panel up", "Before advertising: 2", "Before advertising: 1", "Before advertising: 3", "panel down", "ad"], changes.Select(c => c.What));
        var start = changes[0].At;
        Assert.InRange(start, 120, 120 + 2 * Tick);
        // After the panel comes up, the entries are due 1, 2, 3, 3 and 3 seconds later: i + 1 for
        // the first two, then 3 for the label reset, the panel going down and the ad. An ad that
        // came a full second after the last label change would be about 1 s late and fail.
        Assert.All(changes.Skip(1).Select((c, i) => c.At - start - (i < 2 ? i + 1 : 3)), late => Assert.InRange(late, -Tick / 2, Tick * 1.5));
    }

    [Theory]
    [InlineData(Mode.Fill)]
    [InlineData(Mode.NoFill)]
    [InlineData(Mode.Stall)]
    public void The_next_countdown_begins_120_game_seconds_after_the_previous_one_began_whatever_the_ad_did(Mode mode)
    {
        using var f = new AdFixture(d => d.Set(AdFormat.Interstitial, mode));
        var ups = new List<double>();
        var up = false;
        // Countdowns begin near 120, 240 and 360 game seconds, so 370 takes in three of them and
        // stops well before a fourth at 480.
        while (f.GameNow < 370)
        {
            f.Host.Step(AdFixture.Frame);
            // Only the change from down to up counts; without the flag each frame of a countdown
            // would add an entry.
            if (f.Panel.ActiveSelf && !up) ups.Add(f.GameNow);
            up = f.Panel.ActiveSelf;
        }
        Assert.Equal(3, ups.Count);
        // Pairs each start with the next one, giving two gaps from three starts. Time spent on a
        // filled or stalled ad does not widen a gap, because game time is held meanwhile.
        Assert.All(ups.Zip(ups.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 120 - Tick, 120 + 2 * Tick));
    }

    [Fact]
    public void Game_time_stands_still_while_a_full_screen_ad_shows_and_runs_on_after_it()
    {
        using var f = new AdFixture();
        f.RunFor(0.5);
        f.Manager.ShowRewardedAd(1);
        f.Host.Step(AdFixture.Frame);
        // Read after the step that put the ad up, so the comparison below covers only the time it
        // was on screen.
        var (game, real) = (f.GameNow, f.Now);
        Assert.NotNull(f.Overlay.Current);
        while (f.Overlay.Current is not null) f.Host.Step(AdFixture.Frame);
        Assert.True(f.Now - real > AdOverlay.StartSeconds + f.Decisions.Seconds, "the video played for a while in real time");
        // One frame of game time is allowed, for the step in which the ad goes away and the hold
        // ends.
        Assert.InRange(f.GameNow - game, 0, AdFixture.Frame);
        Assert.False(f.Host.Runtime.Time.IsHeld);
        game = f.GameNow;
        f.RunFor(1);
        Assert.InRange(f.GameNow - game, 1 - 2 * Tick, 1 + 2 * Tick);
    }

    [Fact]
    public void The_interstitial_waits_for_a_calm_moment_while_a_panel_is_open_and_the_cycle_goes_on_from_there()
    {
        using var f = new AdFixture();
        GameObject card = null!;
        f.Host.Build(_ =>
        {
            card = new GameObject("Card");
            card.AddComponent<Pitlane.Engine.UI.ClosablePanel>();
        });
        // Without the open card the countdown would have begun at 120 and the ad would have come
        // at 123, so at 125 both were held back.
        f.RunUntil(125);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Null(f.Overlay.Current);
        card.GetComponent<Pitlane.Engine.UI.ClosablePanel>()!.Close();
        var calmAt = f.GameNow;
        f.Host.Step(AdFixture.Frame);
        f.Host.Step(AdFixture.Frame);
        Assert.True(f.Panel.ActiveSelf, "the countdown starts at the calm moment");
        // The panel opens again during the countdown: the ad waits for it to close.
        card.SetActive(true);
        // Longer than the three-second countdown, so the ad is due and only the reopened card
        // keeps it off the screen.
        f.RunFor(4);
        Assert.Null(f.Overlay.Current);
        card.GetComponent<Pitlane.Engine.UI.ClosablePanel>()!.Close();
        f.RunFor(0.1);
        Assert.NotNull(f.Overlay.Current);
        while (f.Overlay.Current is not null) f.Host.Step(AdFixture.Frame);
        while (!f.Panel.ActiveSelf) f.Host.Step(AdFixture.Frame);
        // The next cycle is counted from the moment the countdown could start, not from when the
        // ad finally showed: the second wait of about a second does not push it back.
        Assert.InRange(f.GameNow - calmAt, 120 - Tick, 120 + 3 * Tick);
    }

    /// <summary>
    /// A null close time leaves the ad to end by itself. Closing after 4 seconds comes before the
    /// end of the video, so even a filled ad earns no credit then.
    /// </summary>
    public static TheoryData<Mode, double?, bool, string> Interstitials => new()
    {
        // network, closed by the player after (s), credited, a line the callbacks wrote
        { Mode.Fill, null, true, "Developer endVideoPlayback------->" },
        { Mode.Fill, 4.0, false, "Developer callback onAdClose :i_cycle" },
        { Mode.NoFill, null, false, "Developer callback show fail :i_cycle" },
        { Mode.LoadFail, null, false, "Developer callback show fail :i_cycle" },
        { Mode.Stall, null, false, "Developer failVideoPlayback------->" },
        { Mode.Throw, null, false, "Developer callback show fail :i_cycle" },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void Kerit_is_asked_for_only_when_the_countdowns_interstitial_played_to_its_end_and_the_interstitial_is_reloaded(
        Mode mode, double? closeAfter, bool credited, string line)
    {
        using var f = new AdFixture(d => d.Set(AdFormat.Interstitial, mode));
        f.RunUntil(122.9);
        // Counted just before the ad is due at 123, so the initial load is already included and
        // any increase afterwards is a reload.
        var requests = f.Decisions.RequestsFor(AdFormat.Interstitial);
        f.RunUntil(123.1);
        // Null for the modes that put nothing on screen. Those cases expect no credit, so the
        // token is used only where an ad was up.
        var shown = f.Overlay.Current?.Info.ImpressionToken;
        if (closeAfter is { } s)
        {
            f.RunFor(s);
            f.Overlay.Close();
        }
        f.RunFor(20);

        // Compares the whole list: a played ad must be credited once, with the token of the very
        // ad that was shown.
        Assert.Equal(credited ? [shown!] : [], f.Credits);
        Assert.Contains(f.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Null(f.Overlay.Current);
        // Reloaded when shown, closed or failed to show: a fresh ad (with a fresh token) waits for the next cycle.
        Assert.True(f.Decisions.RequestsFor(AdFormat.Interstitial) > requests);
        Assert.DoesNotContain(f.Lines, l => l.Contains("tok-", StringComparison.Ordinal));
        // The run covers at least 143 seconds, about 8,580 frames at 60 fps, so a count above 7000
        // shows that the time was really stepped through.
        Assert.True(f.Host.Runtime.Time.FrameCount > 7000);
    }

    [Fact]
    public void A_stalled_ad_shows_loading_and_closes_itself_after_the_time_out()
    {
        using var f = new AdFixture(d => d.Set(AdFormat.Interstitial, Mode.Stall));
        f.RunUntil(123.1);
        var shownAt = f.Now;
        Assert.NotNull(f.Overlay.Current);
        Assert.Equal(AdOverlay.LoadingText, f.Overlay._countdown!.Value);
        var timeout = AdOverlay.StartSeconds + f.Decisions.Seconds + AdOverlay.StallTimeoutSeconds;
        // shownAt is read up to about a tenth of a second after the ad came up, so the ad must
        // still be there 0.1 s before the computed end and be gone 0.1 s after it.
        f.RunUntil(shownAt + timeout - 0.1);
        Assert.NotNull(f.Overlay.Current);
        f.RunFor(0.2);
        Assert.Null(f.Overlay.Current);
        Assert.False(f.Overlay._panel!.ActiveSelf);
        Assert.Contains("Developer callback show fail :i_cycle", f.Lines);
    }

    /// <summary>
    /// The cash starts at zero, so the last column is the whole payment: 250 for a video that
    /// played out, nothing for one closed early, not filled or stalled.
    /// </summary>
    public static TheoryData<Mode, double?, int> RewardButton => new()
    {
        // rewarded network, closed by the player after (s), cash
        { Mode.Fill, null, 250 },
        { Mode.Fill, 4.0, 0 },
        { Mode.NoFill, null, 0 },
        { Mode.Stall, null, 0 },
    };

    [Theory]
    [MemberData(nameof(RewardButton))]
    public void The_reward_button_pays_250_cash_only_with_the_videos_reward_callback(Mode mode, double? closeAfter, int cash)
    {
        using var f = new AdFixture(d => d.Set(AdFormat.Rewarded, mode));
        f.RunFor(0.5);
        var loads = f.Decisions.RequestsFor(AdFormat.Rewarded);

        f.Manager.ShowRewardedAd(7);
        if (closeAfter is { } s)
        {
            f.RunFor(s);
            f.Overlay.Close();
        }
        f.RunFor(30);

        Assert.Equal((7, cash), (f.Manager.AdRewardID, f.Cash.Value));
        // A stalled ad counts as ready, since it loads and only its playback hangs. Readiness
        // alone therefore must not pay, which the Stall case checks through the cash.
        Assert.Contains(f.Lines, l => l == (mode == Mode.Fill || mode == Mode.Stall ? "Developer isReady video....True" : "Developer isReady video....False"));
        Assert.Equal(cash > 0, f.Lines.Any(l => l.StartsWith("Developer onReward------->", StringComparison.Ordinal)));
        // No video ready: a load is started instead; a shown one is reloaded when it ends or closes.
        Assert.True(f.Decisions.RequestsFor(AdFormat.Rewarded) > loads);
    }

    [Fact]
    public void The_cash_comes_once_per_button_press_however_often_the_video_reports_its_end()
    {
        using var f = new AdFixture();
        f.RunFor(0.5);
        f.Manager.ShowRewardedAd(1);
        // Just past the end of the video: the reward has been paid, but the ad is still on screen
        // until it is closed, which is why Current can be taken here.
        f.RunFor(AdOverlay.StartSeconds + f.Decisions.Seconds + 0.1);
        var video = f.Overlay.Current!;
        Assert.Equal(250, f.Cash.Value);
        // Reports the end again, once while the ad is open and once after it has closed. Neither
        // may add to the 250.
        video.Completed();
        f.Overlay.Close();
        video.Completed();
        f.RunFor(1);

        // The upgrade panel's and the wheel's videos have rewards of their own: no cash from them.
        var rewards = 0;
        f.Manager.VideoRewarded += () => rewards++;
        Assert.True(f.Manager.isRewardedReady());
        // Shows a video without a press of the reward button, so VideoRewarded is raised for its
        // owner while the cash stays at 250.
        f.Manager.showVideo();
        f.RunFor(20);
        Assert.Equal((250, 1), (f.Cash.Value, rewards));
    }

    [Fact]
    public void The_reward_button_pays_once_when_the_network_reports_the_reward_twice()
    {
        using var f = new AdFixture();
        f.RunFor(0.5);
        var rewards = 0;
        f.Manager.VideoRewarded += () => rewards++;
        f.Manager.ShowRewardedAd(1);
        f.RunFor(AdOverlay.StartSeconds + f.Decisions.Seconds + 0.1);
        Assert.Equal((250, 1), (f.Cash.Value, rewards));

        // The same reward once more on the network's channel, as a network that reports twice does.
        f.Manager.onReward(AdCallbackInfo.For(AdFormat.Rewarded, f.Manager.Rewarded_ID));
        f.RunFor(1);

        // The event is passed on for both reports, but the cash is not: the press was used up by
        // the first reward. Listeners to VideoRewarded have to cope with a repeat themselves.
        Assert.Equal((250, 2), (f.Cash.Value, rewards));
    }

    [Fact]
    public void After_initialisation_49_handlers_are_on_the_network_and_destroying_the_manager_removes_them()
    {
        using var f = new AdFixture();
        f.RunFor(0.1);
        Assert.Contains("InitSuccess", f.Lines);
        Assert.Equal(49, f.Manager.SubscribedCount);
        var n = f.Network;
        // The manager's own tally is checked against what the network's four formats really hold,
        // so a count that drifted from the subscriptions would show.
        Assert.Equal(49, n.Banner.Events.HandlerCount + n.Interstitial.Events.HandlerCount + n.Rewarded.Events.HandlerCount + n.Splash.Events.HandlerCount);

        var manager = f.Manager;
        EngineObject.Destroy(manager.GameObject);
        f.RunFor(0.1);
        Assert.Equal(0, n.Banner.Events.HandlerCount + n.Interstitial.Events.HandlerCount + n.Rewarded.Events.HandlerCount + n.Splash.Events.HandlerCount);
        // The static belongs to the whole process, and tests running beside this one set it to their own
        // managers: what this test owns is that the destroyed manager let go of it, and that this
        // runtime finds none.
        Assert.NotSame(manager, AdManager.instance);
        Assert.Null(AdManager.Of(f.Host.Runtime));
    }

    [Fact]
    public void A_manager_destroyed_before_the_network_answered_its_initialisation_leaves_nothing_behind()
    {
        var decisions = new ScriptedAdDecisions();
        using var network = new HttpAdNetwork(decisions);
        var host = new HeadlessHost();
        AdManager manager = null!;
        host.Build(_ => manager = new GameObject("Ad Manager").AddComponent<AdManager>(m => m._adNetwork = network));
        // Destroyed with no step in between, so the frames run below give a late answer the chance
        // to subscribe handlers for a manager that is gone.
        EngineObject.Destroy(manager.GameObject);
        host.Run(3);
        Assert.Equal(0, manager.SubscribedCount);
        Assert.Equal(0, network.Interstitial.Events.HandlerCount + network.Rewarded.Events.HandlerCount + network.Banner.Events.HandlerCount);
    }

    [Fact]
    public void The_banner_is_shown_at_the_bottom_once_loaded_and_the_app_open_ad_loads_then_shows()
    {
        using var f = new AdFixture();
        f.RunFor(0.1);
        Assert.True(f.Overlay.BannerVisible);
        Assert.True(f.Overlay.BannerHeight > 0);
        Assert.Contains(f.Lines, l => l.StartsWith("Developer checkAdStatus banner....", StringComparison.Ordinal));

        // The first call finds nothing loaded and only starts a load, hence one request and an
        // empty overlay. The second call shows the ad that load brought.
        f.Manager.ShowAdIfReady();
        Assert.Equal(1, f.Decisions.RequestsFor(AdFormat.Splash));
        Assert.Null(f.Overlay.Current);
        f.Manager.ShowAdIfReady();
        Assert.Equal(AdFormat.Splash, f.Overlay.Current?.Format);
        f.RunFor(20);
        Assert.Null(f.Overlay.Current);
        // The banner has to be visible again, or still, once the full-screen ad is over.
        Assert.True(f.Overlay.BannerVisible);
    }

    /// <summary>
    /// The expected texts are prefixes, so whatever follows them in a line may vary. The two
    /// failures are told apart by their callback as well as their error code: no_fill comes through
    /// onAdLoadFail, load_failed through failToLoadADSource.
    /// </summary>
    [Theory]
    [InlineData(Mode.NoFill, "Developer callback onAdLoadFail : : i_cycle--erg.errorCode:no_fill--msg:")]
    [InlineData(Mode.LoadFail, "Developer failToLoadADSource------erg.errorCode:load_failed---erg.errorMessage:")]
    [InlineData(Mode.Fill, "Developer checkAdStatus interstitial....{\"isLoading\":false,\"isReady\":true,\"adInfo\":{\"placement_id\":\"i_cycle\"")]
    public void A_reload_writes_the_callbacks_in_their_shapes(Mode mode, string line)
    {
        using var f = new AdFixture(d => d.Set(AdFormat.Interstitial, mode));
        f.RunFor(0.1);
        f.Manager.loadInterstitialAd();
        // Called for the lines it writes rather than its result: the readiness line is asserted
        // below for each mode.
        f.Manager.isReady();
        Assert.Contains(f.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains(mode == Mode.Fill ? "Developer isReady interstitial....True" : "Developer isReady interstitial....False", f.Lines);
    }

    [Fact]
    public void The_next_scenes_manager_and_overlay_on_the_same_network_show_the_banner_again()
    {
        using var f = new AdFixture();
        f.RunFor(0.1);
        Assert.True(f.Overlay.BannerVisible);
        // Only the scene objects go; the network lives on, as it does when one scene follows
        // another.
        EngineObject.Destroy(f.Overlay.GameObject);
        EngineObject.Destroy(f.Manager.GameObject);
        f.RunFor(0.1);

        AdOverlay overlay = null!;
        f.Host.Build(_ =>
        {
            overlay = new GameObject("Ads Overlay").AddComponent<AdOverlay>(o => o._network = f.Network);
            new GameObject("Ad Manager").AddComponent<AdManager>(m => m._adNetwork = f.Network);
        });
        f.RunFor(0.1);
        Assert.True(overlay.BannerVisible);
        // Exactly 49, not 98: the old manager's handlers are gone and the new one has put on a
        // full set.
        Assert.Equal(49, f.Network.Banner.Events.HandlerCount + f.Network.Interstitial.Events.HandlerCount
            + f.Network.Rewarded.Events.HandlerCount + f.Network.Splash.Events.HandlerCount);
    }

    [Fact]
    public void A_press_whose_video_could_not_be_shown_is_not_paid_by_a_later_video()
    {
        using var f = new AdFixture();
        f.RunFor(0.5);
        // Leaves the network with nowhere to show an ad, so the press is made but its video cannot
        // start. The surface is put back before the later video.
        f.Network.Surface = null;
        f.Manager.ShowRewardedAd(1);
        f.RunFor(1);
        f.Network.Surface = f.Overlay;

        Assert.True(f.Manager.isRewardedReady());
        f.Manager.showVideo();
        f.RunFor(20);
        Assert.Equal(0, f.Cash.Value);
        // Shows that the later video did report its reward, so the zero cash above comes from the
        // dropped press and not from a video that never finished.
        Assert.Contains(f.Lines, l => l.StartsWith("Developer onReward------->", StringComparison.Ordinal));
    }
}
