using Pitlane.Engine;

/// <summary>Switches its target off before its first frame.</summary>
public class ObjectDeactivator : Behaviour
{
    internal GameObject? _target;

    protected override void OnValidate() => Require(_target, "_target");

    protected override void Start() => _target?.SetActive(false);
}
