using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// A zone that costs nothing to walk on: standing on it (after the delay) fades in its unlock button,
/// and a click pays the whole price at once through the usual unlock.
/// </summary>
public class FreeBuyZonePresenter : BuyZonePresenter
{
    internal FadingButton? _unlockButton;
    private BuyZone? _freeBuyZone;

    protected override void OnBuyZoneLoaded(BuyZone buyZone) => _freeBuyZone = buyZone;

    protected override void OnEnabled() => _unlockButton!.Clicked += OnRewardButtonClicked;

    protected override void OnDisabled() => _unlockButton!.Clicked -= OnRewardButtonClicked;

    protected override void OnEnter() => _unlockButton!.Enable();

    protected override void OnExit() => _unlockButton!.Disable();

    protected override void BuyFrame(BuyZone buyZone, SoftCurrencyHolder holder)
    {
    }

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_unlockButton, "_unlockButton");
    }

    private void OnRewardButtonClicked()
    {
        _freeBuyZone!.ReduceCost(TotalCost, TotalCost);
        _freeBuyZone.Save();
    }
}
