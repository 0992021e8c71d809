using Assets.Source.Customers;
using Pitlane.Engine;

/// <summary>The smoking engine of a car waiting for service; it stops once the car is served (puffs in the air fade on).</summary>
public class SmokeFromEngine : Behaviour
{
    internal Customer? _customer;
    private ParticleSystem? _smoke;

    protected override void Awake() => _smoke = GetComponent<ParticleSystem>();

    protected override void OnEnable() => _customer!.Fixed += OnFixed;

    protected override void OnDisable() => _customer!.Fixed -= OnFixed;

    private void OnFixed(int count) => (_smoke ??= GetComponent<ParticleSystem>())?.Stop(withChildren: true);
}
