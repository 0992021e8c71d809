using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>Lays items out in a row along the container's x axis, <c>_space</c> apart.</summary>
public class HorizontalStackView : StackView
{
    private static readonly Comparison<StackableObject> ByLocalX = (a, b) => a.View.LocalPosition.X.CompareTo(b.View.LocalPosition.X);

    internal float _space = 0.05f;

    protected override void OnValidate()
    {
        if (_space < 0f) _space = 0f;
        base.OnValidate();
    }

    public override Vector3 CalculateAddEndPosition(Transform container, Transform stackable) => new(container.ChildCount * _space, 0f, 0f);

    /// <summary>Closes the gaps while keeping the items' left-to-right order.</summary>
    public override void Sort(List<StackableObject> stackables, float animationDuration)
    {
        var items = RentSortBuffer(stackables);
        // Stable, so items at the same x keep their order of arrival.
        SortStable(items, ByLocalX);
        for (var i = 0; i < items.Count; i++) MoveTo(items[i], new Vector3(i * _space, 0f, 0f), animationDuration);
        ReturnSortBuffer(items);
    }

    internal static void SortStable(List<StackableObject> items, Comparison<StackableObject> comparison)
    {
        // Insertion sort: stacks are short, and it neither allocates nor reorders equal keys.
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && comparison(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
