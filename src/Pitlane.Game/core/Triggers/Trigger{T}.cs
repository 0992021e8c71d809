using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// A trigger volume that reports the shapes whose object carries a <typeparamref name="T"/>. Needs a
/// <see cref="Collider"/> on its own object, which it switches to trigger mode.
/// The physics world sends no exit when a shape inside is switched off or destroyed, so every frame
/// the trigger sweeps its list itself: a switched-off shape is reported as leaving, a destroyed one
/// is dropped silently.
/// </summary>
public class Trigger<T> : Behaviour where T : class
{
    // Room for every carrier of a full garage at once (the player and a dozen or so assistants), so a
    // crowd at one pad does not grow the list mid-game.
    private readonly List<(Collider Collider, T Target)> _enteredObjects = new(16);
    private Collider? _collider;

    // Zones subscribe again each time they are switched on (a truck's zones with every delivery), and
    // a second subscriber to a delegate allocates each time: lists that allocate nothing.
    private readonly Listeners<T> _enter = new();
    private readonly Listeners<T> _stay = new();
    private readonly Listeners<T> _exit = new();

    public event Action<T>? Enter { add => _enter.Add(value); remove => _enter.Remove(value); }
    public event Action<T>? Stay { add => _stay.Add(value); remove => _stay.Remove(value); }
    public event Action<T>? Exit { add => _exit.Add(value); remove => _exit.Remove(value); }

    /// <summary>Everything inside, in order of entry.</summary>
    public int EnteredCount => _enteredObjects.Count;

    public T EnteredAt(int index) => _enteredObjects[index].Target;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.IsTrigger = true;
    }

    protected override void OnValidate() => Require(GetComponent<Collider>(), "_collider");

    /// <summary>Switches the volume on; shapes already inside are reported by the physics world.</summary>
    public void Enable()
    {
        // Looked up here too: a zone may switch its volume before the trigger's object first woke.
        _collider ??= GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = true;
    }

    /// <summary>Switches the volume off and reports everything inside as leaving (without <see cref="OnExit"/>).</summary>
    public void Disable()
    {
        _collider ??= GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = false;
        ReportEveryoneLeft();
    }

    // The physics world forgets what was inside a volume whose object is switched off, sends no leave
    // for it, and reports it entering again when the object comes back. Without this a carrier that
    // walked off meanwhile would stay "inside" for good, and one that stayed would be listed twice.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) ReportEveryoneLeft();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject.GetComponent<T>();
        if (target is null) return;
        _enteredObjects.Add((other, target));
        _enter.Invoke(target);
        OnEnter(target);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var target = other.GameObject.GetComponent<T>();
        if (target is null) return;
        _stay.Invoke(target);
        OnStay(target);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var target = other.GameObject.GetComponent<T>();
        if (target is null) return;
        HandleExit(other, target);
    }

    protected override void Update()
    {
        for (var i = _enteredObjects.Count - 1; i >= 0; i--)
        {
            if (i >= _enteredObjects.Count) continue; // a listener changed the list
            var (collider, target) = _enteredObjects[i];
            if (collider.IsDestroyed) _enteredObjects.RemoveAt(i);
            else if (!collider.IsActiveAndEnabled) HandleExit(collider, target);
        }
    }

    protected virtual void OnEnter(T other) { }
    protected virtual void OnStay(T other) { }
    protected virtual void OnExit(T other) { }

    private void ReportEveryoneLeft()
    {
        for (var i = 0; i < _enteredObjects.Count; i++) _exit.Invoke(_enteredObjects[i].Target);
        _enteredObjects.Clear();
    }

    private void HandleExit(Collider collider, T target)
    {
        for (var i = 0; i < _enteredObjects.Count; i++)
        {
            if (!ReferenceEquals(_enteredObjects[i].Collider, collider) || !ReferenceEquals(_enteredObjects[i].Target, target)) continue;
            _enteredObjects.RemoveAt(i);
            break;
        }
        _exit.Invoke(target);
        OnExit(target);
    }
}
