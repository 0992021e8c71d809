using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// The carrier's pile: every item goes to the container's origin and nothing is re-laid when one
/// leaves; the carrier's own animation decides how the pile looks.
/// </summary>
public class PlayerStackView : StackView
{
    private static readonly Comparison<StackableObject> ByLocalX = (a, b) => a.View.LocalPosition.X.CompareTo(b.View.LocalPosition.X);

    public override Vector3 CalculateAddEndPosition(Transform container, Transform stackable) => Vector3.Zero;

    public override void Sort(List<StackableObject> stackables, float animationDuration)
    {
        var items = RentSortBuffer(stackables);
        HorizontalStackView.SortStable(items, ByLocalX);
        for (var i = 0; i < items.Count; i++) items[i].View.CompleteTweens();
        ReturnSortBuffer(items);
    }

    /// <summary>Parks an item outside the pile, where it is in the world.</summary>
    public override void AddToDelayedList(StackableObject stackable)
    {
        stackable.View.SetParent(null, true);
        _stackablesDelayed.Add(stackable);
    }
}
