using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>A trigger volume that only notices the player (a shape whose object carries a <see cref="PlayerCollision"/>).</summary>
public class Trigger : Behaviour
{
    private Collider? _collider;

    public event Action? Enter;
    public event Action? Stay;
    public event Action? Exit;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.IsTrigger = true;
    }

    protected override void OnValidate() => Require(GetComponent<Collider>(), "_collider");

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerCollision>() is not null) Enter?.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerCollision>() is not null) Stay?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerCollision>() is not null) Exit?.Invoke();
    }
}
