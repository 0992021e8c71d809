using FortuneWheel;
using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Garage;
using Pitlane.Online.Testing;
using Pitlane.Platform.Ads;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Online;

/// <summary>
/// The wheel's prizes against the real server and its ad network: every kind of piece pays, CLAIM (AD)
/// doubles only once the video's reward came, and a garage-cash prize reaches the garage once (a boost's
/// minutes are banked once per claim; the garage's side of the boost is in CarPayTests).
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class WheelPrizeTests : IDisposable
{
    private readonly List<IDisposable> _owned = [];
    private readonly SetTime _time = new(new DateTimeOffset(2026, 12, 17, 10, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    /// <summary>The menu with its ads over the server's network; the server's wheel draws only <paramref name="winner"/>.</summary>
    private MenuRig Rig(int winner)
    {
        var args = new List<string> { "--EarnPolicy:SpinIntervalSeconds=0", "--EarnPolicy:SpinDailyCap=0" };
        var pieces = WheelTable.Default;
        for (var i = 0; i < pieces.Count; i++)
            args.AddRange([$"--Wheel:Pieces:{i}:Category={pieces[i].Category}", $"--Wheel:Pieces:{i}:Amount={pieces[i].Amount}", $"--Wheel:Pieces:{i}:Weight={(i == winner ? 1 : 0)}"]);
        var server = new LiveServer(_time, args.ToArray());
        _owned.Add(server);
        var rig = new MenuRig(server, server.NewDataDirectory());
        _owned.Add(rig);
        var network = HttpAdNetwork.OverServer(rig.Platform.Backend);
        _owned.Add(network);
        rig.Host.Runtime.Services.Replace<IAdNetwork>(network);
        AdsSetup.AddTo(rig.Host.Runtime, rewardButton: false);
        rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 2);
        rig.LoggedIn();
        rig.Menu.WheelButton.Press();
        return rig;
    }

    /// <summary>What the prize of this kind has paid so far, where the player meets it.</summary>
    private static long Paid(MenuRig rig, string category) => category switch
    {
        WheelPiece.Money => rig.Controller.Totalsats,
        WheelPiece.Kerit => (long)rig.Controller.TotalKerit,
        WheelPiece.Boost => (long)MathF.Round(EarningsBoost.Read(rig.Prefs).Seconds / 60f),
        _ => rig.Prefs.GetInt(PrizeCash.Key, 0),
    };

    [Theory]
    [InlineData(6, WheelPiece.Money, 50)]
    [InlineData(7, WheelPiece.Kerit, 3)]
    [InlineData(5, WheelPiece.Cash, 1500)]
    [InlineData(0, WheelPiece.Boost, 10)]
    public void Claim_ad_doubles_the_prize_only_after_the_videos_reward_and_the_plain_claim_pays_it_as_drawn(int piece, string category, long amount)
    {
        var rig = Rig(piece);
        var wheel = rig.Menu.Wheel;
        var ads = AdManager.Of(rig.Host.Runtime)!;
        var overlay = rig.Host.Runtime.FindObjectOfType<AdOverlay>()!;

        rig.Menu.Spin.Press();
        rig.Until(() => wheel.popupPanel!.ActiveSelf, "the reward pop-up");
        Assert.Equal(GameController.PrizeText(category, amount), wheel.rewardTextPopup!.Value);
        rig.Until(() => ads.isRewardedReady(), "a rewarded video");
        wheel.claimAdButton!.Press();
        Assert.Equal(AdFormat.Rewarded, overlay.Current?.Format);
        Assert.False(wheel.claimButton!.Interactable); // no plain claim beside the running video
        rig.Frames(60 * 3);
        Assert.Equal(0, Paid(rig, category)); // nothing before the video's reward
        _time.Advance(TimeSpan.FromSeconds(15)); // the server's clock: the video has played its length
        rig.Until(() => !wheel.popupPanel!.ActiveSelf, "the doubled claim");
        rig.Until(() => Paid(rig, category) == 2 * amount, "the doubled prize");

        rig.Menu.Spin.Press();
        rig.Until(() => wheel.popupPanel!.ActiveSelf, "the second pop-up");
        rig.Menu.Claim.Press();
        rig.Until(() => Paid(rig, category) == 3 * amount, "the plain prize");
        rig.Settle();
        Assert.Equal(3 * amount, Paid(rig, category));
    }

    [Fact]
    public void Without_a_ready_video_claim_ad_says_so_and_the_plain_claim_still_pays()
    {
        var rig = Rig(4);
        var wheel = rig.Menu.Wheel;
        // No ad manager in this menu: no video can be ready.
        EngineObject.Destroy(AdManager.Of(rig.Host.Runtime)!.GameObject);
        rig.Frames(1);
        rig.Menu.Spin.Press();
        rig.Until(() => wheel.popupPanel!.ActiveSelf, "the reward pop-up");
        wheel.claimAdButton!.Press();
        var toast = rig.Host.Runtime.Services.TryGet<Toast>()!.controller!.toastUI!;
        Assert.Equal((true, GameController.NoVideoText), (toast.GameObject.ActiveSelf, toast.infoMessage));
        Assert.True(wheel.popupPanel!.ActiveSelf);
        rig.Menu.Claim.Press();
        rig.Until(() => rig.Controller.Totalsats == 20, "the plain prize");
    }

    [Fact]
    public void A_garage_cash_prize_reaches_the_garages_cash_at_its_next_load_once()
    {
        var store = new MemoryPreferences();
        var before = new GarageDriver(store).Scene.Cash.Value;
        PrizeCash.Bank(store, 500);
        PrizeCash.Bank(store, 1500);

        Assert.Equal(before + 2000, new GarageDriver(store).Scene.Cash.Value);
        Assert.False(store.HasKey(PrizeCash.Key));
        Assert.Equal(before + 2000, new GarageDriver(store).Scene.Cash.Value);
    }
}
