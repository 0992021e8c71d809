using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Finishes, before the first frame is drawn, the grow-in tweens of what stands at load (the zones on
/// sale, the models on the hire stands). Built inside a scene load, those objects are enabled only after
/// the builder returns, so their tweens start too late for the builder to finish them itself.
/// </summary>
public sealed class LoadSettle : Behaviour
{
    internal readonly List<Transform> _standing = [];

    protected override void Start()
    {
        foreach (var transform in _standing)
            if (transform.GameObject.ActiveInHierarchy) transform.CompleteTweens();
    }
}
