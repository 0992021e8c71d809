using Assets.Source.Customers;
using Pitlane.Engine;

/// <summary>The smoking engine of a car waiting for service; it stops once the car is served (puffs in the air fade on).</summary>
public class SmokeFromEngine : Behaviour
{
    internal Customer? _customer;
    private ParticleSystem? _smoke;

    protected override void Awake() => _smoke = GetComponent<ParticleSystem>();

    // Kept: pooled cars are switched on again and again, and a new delegate each time is garbage.
    private Action<int>? _onFixed;

    protected override void OnEnable() => _customer!.Fixed += _onFixed ??= OnFixed;

    protected override void OnDisable() => _customer!.Fixed -= _onFixed;

    private void OnFixed(int count) => (_smoke ??= GetComponent<ParticleSystem>())?.Stop(withChildren: true);
}
