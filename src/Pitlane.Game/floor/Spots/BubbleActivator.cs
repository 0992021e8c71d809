using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>Foams up while the wash platform is in its trigger volume.</summary>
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

    // A looping foam would otherwise run on for good after the first wash: it stops as the platform
    // leaves (it is put back to its start when the washed car drives off), and its last bubbles fade.
    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<PlatformMover>() is not null) _particleSystem!.Stop();
    }
}
