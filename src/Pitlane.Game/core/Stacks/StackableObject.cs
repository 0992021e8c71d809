using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>One carried item: its node in the scene, its kind and the rotation it takes on a stack.</summary>
public sealed class StackableObject
{
    public readonly Transform View;
    public readonly int Layer;

    /// <summary>Euler degrees the item turns to when a view places it.</summary>
    public readonly Vector3 RotateValues;

    /// <summary>How many stacks list this item now: an entry no stack lists can serve the item's next life.</summary>
    public int ListedBy { get; internal set; }

    public StackableObject(Transform view, int layer, Vector3 rotateValues)
    {
        View = view;
        Layer = layer;
        RotateValues = rotateValues;
    }

    public override string ToString() => $"StackableObject({View.Name}, layer {Layer})";
}
