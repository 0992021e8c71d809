/*
 * Plays the particle effect whenever a collider whose own object carries a PlatformMover enters
 * this object's trigger; other colliders are ignored.
 */
using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>Foams up when the wash platform passes through its trigger volume.</summary>
public class BubbleActivator : Behaviour
{
    internal ParticleSystem? _particleSystem;

    protected override void OnValidate()
    {
        Require(_particleSystem, "_particleSystem");
        Require(GetComponent<Collider>(), "_collider");
    }

    protected override void Awake()
    {
        // OnTriggerEnter depends on this flag, so it is set here whatever the level says.
        if (GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlatformMover>() is not null) _particleSystem!.Play();
    }
}
