using Assets.Source.Customers;
using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Puts the worn part for the car's chosen model under the worn-part holder, once per life, in the
/// car's first frame. The part is not built into the car itself: the service destroys it, and a
/// pooled car must get back every object it was built with. The part comes from a pool of its own,
/// so destroying it (at service, or with the car that leaves unserved) puts it back.
/// </summary>
public sealed class WornPartDresser : Behaviour
{
    internal CarModelRandomizer? _randomizer;
    internal List<GameObject> _models = [];
    /// <summary>One worn part per model, in the order of <see cref="_models"/>.</summary>
    internal List<Template> _parts = [];
    internal Transform? _holder;

    private bool _dressed;

    protected override void OnValidate()
    {
        Require(_randomizer, "_randomizer");
        Require(_holder, "_holder");
    }

    // The parts are built with the cars, not when a model first comes up mid-game: a build is dozens
    // of objects and their garbage in the middle of play. Every car of this kind may wear the same
    // model's part at once, so each model's pool holds one part per car of the kind built so far.
    protected override void Awake()
    {
        if (_parts.Count == 0) return;
        var cars = 0;
        foreach (var dresser in GameObject.Runtime.FindObjectsOfType<WornPartDresser>(includeInactive: true))
            if (dresser._parts.Count > 0 && ReferenceEquals(dresser._parts[0], _parts[0])) cars++;
        foreach (var part in _parts) GameObject.Runtime.Pool(part).Prewarm(Math.Max(1, cars));
    }

    protected override void OnEnable() => _dressed = false;

    protected override void Update()
    {
        if (_dressed) return;
        _dressed = true;
        var index = _randomizer?.ActiveModel is { } model ? _models.IndexOf(model) : -1;
        if (index < 0 || index >= _parts.Count || _holder!.ChildCount > 0) return;
        var part = GameObject.Runtime.InstantiatePooled(_parts[index], parent: _holder);
        part.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        part.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
