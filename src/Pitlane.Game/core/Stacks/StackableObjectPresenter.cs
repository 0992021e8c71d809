using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>Turns an item object into the <see cref="StackableObject"/> the stacks carry.</summary>
public class StackableObjectPresenter : Behaviour
{
    [StackableLayer] internal int _layer;
    internal Vector3 _rotateValues;
    private StackableObject? _stackable;

    // Built on first use as well as in Awake: a creator adds the item to a stack in the same call that
    // created it, which may run inside a build scope where Awake is still pending.
    public StackableObject Stackable => _stackable ??= new StackableObject(Transform, _layer, _rotateValues);

    public int Layer => _layer;

    protected override void Awake() => _stackable ??= new StackableObject(Transform, _layer, _rotateValues);

    // A pooled item is a new item: a stack that still lists its last life must not find this one in
    // it, so such an entry is given up (the new one is made when first asked for). An entry no stack
    // lists, the usual case, serves the next life as well.
    protected override void OnReuse()
    {
        if (_stackable is { ListedBy: > 0 }) _stackable = null;
    }
}
