/*
 * Follows a zone that is unlocked by a button instead of by cash. The constructor builds and
 * settles one scene for each test, with the player away from the zone. Walking on starts a delayed
 * fade-in, walking off or unlocking fades the button out, and only a button that can be clicked
 * unlocks the zone. The tests read the canvas group for looks and the fading button for whether it
 * takes clicks.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.BuyZones;

public class FreeBuyZoneTests
{
    private readonly BuyZoneScene _scene = new();
    private FreeBuyZonePresenter _zone = null!;
    private FadingButton _fading = null!;
    private CanvasGroup _group = null!;
    private Button _button = null!;

    public FreeBuyZoneTests()
    {
        // 40 is below the price of 250, so cash alone could not pay the zone off.
        _scene.SetStoredCash(40);
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            var ui = new GameObject("unlock for free");
            _group = ui.AddComponent<CanvasGroup>();
            _button = ui.AddComponent<Button>();
            _fading = ui.AddComponent<FadingButton>(f => f._canvasGroup = _group);
            _zone = _scene.AddZone<FreeBuyZonePresenter>("free zone", "free", 250, 0, configure: z => z._unlockButton = _fading);
        });
        _scene.Settle();
    }

    [Fact]
    public void The_button_starts_faded_out_and_fades_in_only_after_the_delay()
    {
        Assert.Equal((0f, false, false), (_group.Alpha, _group.Interactable, _fading.CanClick));

        _scene.WalkOnto(_zone);
        // 0.4 s falls within the delay. The next 0.7 s brings the total to 1.1 s, by when the
        // fade-in has ended.
        _scene.Run(0.4f);
        Assert.Equal((0f, false), (_group.Alpha, _fading.CanClick));

        _scene.Run(0.7f);
        Assert.Equal((1f, true, true), (_group.Alpha, _group.Interactable, _fading.CanClick));
        Assert.Empty(_scene.Payments);
    }

    [Fact]
    public void Leaving_fades_the_button_out_and_a_faded_button_takes_no_click()
    {
        _scene.WalkOnto(_zone);
        _scene.Run(1.2f);
        _scene.WalkAway();
        _scene.Run(0.1f);
        // Clicks are refused 0.1 s after leaving, while zero alpha is only expected 0.6 s later.
        Assert.False(_fading.CanClick);
        Assert.False(_group.Interactable);
        _scene.Run(0.6f);
        Assert.Equal(0f, _group.Alpha);

        _button.Press();
        Assert.Empty(_scene.Unlocks);
        Assert.Equal("""{"_dynamicCost":{"_currentCost":250,"_currentPercent":1}}""", _scene.Store.GetString("free"));
    }

    [Fact]
    public void A_click_unlocks_the_zone_at_once_without_taking_cash_and_saves_it()
    {
        _scene.WalkOnto(_zone);
        _scene.Run(1.2f);

        _button.Press();

        Assert.Equal(["free zone"], _scene.Unlocks);
        Assert.Equal(40, _scene.Cash.Value);
        Assert.Equal("""{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""", _scene.Store.GetString("free"));
        // The event reports the full price of 250 although the balance stays at 40, and it names
        // the unlocked object, not the zone.
        Assert.Equal(["soft_spent type=Zone name=free zone bay amount=250"], _scene.Analytics.Events);
        // The unlock reports the player leaving, so the button fades out and takes no second click.
        Assert.False(_fading.CanClick);
        _button.Press();
        Assert.Single(_scene.Unlocks);
    }
}
