/*
 * Turns the physics callbacks of the collider on its own object into three events without
 * arguments, each raised after a PlayerCollision lookup on the other shape's object. It keeps no
 * list of who is inside, so Exit comes from a physics exit callback alone.
 */
using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>A trigger volume that only notices the player (a shape whose object carries a <see cref="PlayerCollision"/>).</summary>
public class Trigger : Behaviour
{
    private Collider? _collider;

    // As on the stack triggers: subscriber lists that allocate nothing.
    private readonly Listeners _enter = new();
    private readonly Listeners _stay = new();
    private readonly Listeners _exit = new();

    public event Action? Enter { add => _enter.Add(value); remove => _enter.Remove(value); }
    public event Action? Stay { add => _stay.Add(value); remove => _stay.Remove(value); }
    public event Action? Exit { add => _exit.Add(value); remove => _exit.Remove(value); }

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.IsTrigger = true;
    }

    /// <summary>
    /// Asks for the component itself because the field stays null until Awake fills it.
    /// </summary>
    protected override void OnValidate() => Require(GetComponent<Collider>(), "_collider");

    protected override void OnTriggerEnter(Collider other)
    {
        // Judged per shape: a player object with two colliders entering raises Enter twice, so
        // subscribers can't take one call as one arrival.
        if (other.GameObject.GetComponent<PlayerCollision>() is not null) _enter.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerCollision>() is not null) _stay.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerCollision>() is not null) _exit.Invoke();
    }
}
