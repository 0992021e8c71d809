using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// A zone that opens a new level: announces the level's walkable area, dresses the level's renderers
/// as unlocked and switches itself off (the rest of the unlock still runs).
/// </summary>
public class LevelBuyZone : BuyZonePresenter
{
    /// <summary>The walkable-area mask the level opens.</summary>
    internal int _maskId;
    internal int _buyZoneLevelLocated;
    internal ShapeRenderer[] _meshRendererUnlockables = [];
    internal string _unlockedMaterial = "";
    internal GameObject? _objectToTurnOff;
    private int _reduceValue;

    /// <summary>Area mask id and the level the zone sits in.</summary>
    public event Action<int, int>? LevelUnlocked;

    internal int ReduceValue => _reduceValue;

    protected override void BuyFrame(BuyZone buyZone, SoftCurrencyHolder holder)
    {
        var step = PayingStep.PayOneFrame(buyZone, holder, TotalCost);
        if (step > 0) _reduceValue = step;
    }

    protected override void OnBuyedAction()
    {
        LevelUnlocked?.Invoke(_maskId, _buyZoneLevelLocated);
        foreach (var renderer in _meshRendererUnlockables) renderer.MaterialSlot = _unlockedMaterial;
        _objectToTurnOff?.SetActive(false);
        GameObject.SetActive(false);
    }
}
