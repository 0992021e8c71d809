using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Lays items out in a grid: rows of <c>_size.X</c> items, <c>_size.Z</c> rows per level, levels
/// growing upward without limit (<c>_size.Y</c> is not used).
/// </summary>
public class BoxStackView : StackView
{
    internal (int X, int Y, int Z) _size = (1, 1, 1);
    internal Vector3 _distanceBetweenObjects = Vector3.One;

    protected override void OnValidate()
    {
        _size = (Math.Max(1, _size.X), _size.Y, Math.Max(1, _size.Z));
        base.OnValidate();
    }

    public Vector3 PositionOf(int index)
    {
        var column = index % _size.X;
        var row = index / _size.X % _size.Z;
        var level = index / (_size.X * _size.Z);
        return new Vector3(column * _distanceBetweenObjects.X, level * _distanceBetweenObjects.Y, row * _distanceBetweenObjects.Z);
    }

    public override Vector3 CalculateAddEndPosition(Transform container, Transform stackable) => PositionOf(container.ChildCount);

    public override void Sort(List<StackableObject> stackables, float animationDuration)
    {
        var items = RentSortBuffer(stackables);
        for (var i = 0; i < items.Count; i++) MoveTo(items[i], PositionOf(i), animationDuration);
        ReturnSortBuffer(items);
    }
}
