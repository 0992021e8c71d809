using System.Collections;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The playground's stand-in for a paying customer: each part that lands on the service counter's
/// pile is sold a moment later, which removes and destroys it and credits its price to the cash.
/// </summary>
public class CounterSale : Behaviour
{
    internal StackPresenter? _counterStack;
    internal SoftCurrencyHolder? _cash;
    internal int _price = 10;
    internal float _saleDelay = 0.5f;

    private readonly Queue<StackableObject> _landed = new();
    private WaitForSeconds? _wait;

    /// <summary>Parts sold since the scene was built.</summary>
    public int Sold { get; private set; }

    protected override void OnValidate()
    {
        Require(_counterStack, "_counterStack");
        Require(_cash, "_cash");
    }

    protected override void OnEnable() => _counterStack!.Added += OnLanded;

    protected override void OnDisable() => _counterStack!.Added -= OnLanded;

    private void OnLanded(StackableObject item)
    {
        _landed.Enqueue(item);
        if (_landed.Count == 1) StartCoroutine(Sell());
    }

    private IEnumerator Sell()
    {
        _wait ??= new WaitForSeconds(_saleDelay);
        while (_landed.Count > 0)
        {
            yield return _wait;
            var item = _landed.Dequeue();
            if (!_counterStack!.CanRemoveFromStack(item)) continue;
            _counterStack.RemoveFromStack(item);
            EngineObject.Destroy(item.View.GameObject);
            Sold++;
            _cash!.Add(_price);
        }
    }
}
