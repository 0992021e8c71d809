/*
 * Checks that OnlineBalances raises a change event only for a new value, belongs to one runtime,
 * and drives the labels that display it. The first test uses a bare instance with no runtime; the
 * other two reach theirs through OnlineBalances.Of on a headless host's runtime, with a
 * BackendGameController built into the scene. Because that controller is published process-wide,
 * those two tests end by destroying the root objects they built it into, and the collection keeps
 * them from running beside other online tests.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Tests.Online;

/// <summary>The balances are one observable state per runtime, and the labels show it as it changes.</summary>
[Collection(OnlineCollection.Name)]
public sealed class OnlineBalancesTests
{
    [Fact]
    public void Changed_is_raised_once_for_each_new_value_and_not_for_the_same_one()
    {
        // The delegate supplies the stored KeritRead, here 4.5, which is returned until KeritRead
        // is first set.
        var balances = new OnlineBalances(() => 4.5f);
        var raised = 0;
        balances.Changed += () => raised++;
        balances.Sats = 10;
        balances.Sats = 10;
        balances.Kerit = 2f;
        balances.SatsRedeemed = 3;
        Assert.Equal(4.5f, balances.KeritRead); // the stored value until a read this run
        // Setting the value that is already read raises nothing, just like the second Sats = 10.
        // The four events are Sats 10, Kerit 2, SatsRedeemed 3 and KeritRead 6.
        balances.KeritRead = 4.5f;
        balances.KeritRead = 6f;
        Assert.Equal((4, 10, 2f, 3, 6f), (raised, balances.Sats, balances.Kerit, balances.SatsRedeemed, balances.KeritRead));
    }

    [Fact]
    public void Each_runtime_has_its_own_balances_and_the_controller_writes_into_them()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        BackendGameController c = null!;
        // Totalsats is set in the configure callback and must land in the first runtime's
        // balances, while the second runtime stays at 0.
        first.Build(_ => c = new GameObject("backend").AddComponent<BackendGameController>(b => b.Totalsats = 30));
        Assert.Equal(30, OnlineBalances.Of(first.Runtime).Sats);
        Assert.Equal(0, OnlineBalances.Of(second.Runtime).Sats);
        Assert.Same(OnlineBalances.Of(first.Runtime), c.Balances);
        foreach (var go in first.Runtime.RootObjects.ToArray()) EngineObject.DestroyImmediate(go);
    }

    [Fact]
    public void Every_balance_label_shows_a_change_at_once_without_a_frame_or_a_repeat()
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        // Set before the scene is built, because the profile label's first text comes from this
        // preference. The header's label shows Kerit instead, hence 0.00 beside 1.25 below.
        host.Runtime.Preferences.SetFloat("kerit", 1.25f);
        Text headerSats = null!, headerKerit = null!, profileSats = null!, profileKerit = null!, redeemSats = null!;
        host.Build(_ =>
        {
            new GameObject("backend").AddComponent<BackendGameController>(c => c.RedeemSatsTxt = redeemSats = new GameObject("redeem").AddComponent<Text>());
            new GameObject("header").AddComponent<fetchBalance>(f =>
            {
                f.MenuSatValueTxt = headerSats = new GameObject("sats").AddComponent<Text>();
                f.keritText = headerKerit = new GameObject("kerit").AddComponent<Text>();
            });
            new GameObject("profile").AddComponent<MainMenuLeaderboard>(p =>
            {
                p.txt_sats = profileSats = new GameObject("psats").AddComponent<Text>();
                p.txt_kerit = profileKerit = new GameObject("pkerit").AddComponent<Text>();
            });
        });
        host.Step();
        Assert.Equal(("0 sats", "0.00 krt", "0 sats", "1.25 kerit", "0 sats"), (headerSats.Value, headerKerit.Value, profileSats.Value, profileKerit.Value, redeemSats.Value));

        var balances = OnlineBalances.Of(host.Runtime);
        // No frame is stepped between these setters and the assertion, so the labels can only have
        // changed through the setters themselves.
        balances.Sats = 42;
        balances.Kerit = 3f;
        balances.KeritRead = 3.5f;
        Assert.Equal(("42 sats", "3.00 krt", "42 sats", "3.5 kerit", "42 sats"), (headerSats.Value, headerKerit.Value, profileSats.Value, profileKerit.Value, redeemSats.Value));
        foreach (var go in host.Runtime.RootObjects.ToArray()) EngineObject.DestroyImmediate(go);
    }
}
