using Assets.Source.Customers;
using Pitlane.Engine;

/// <summary>Dust when the car speeds up, and tyre marks too once it has been served (an unserviced car leaves none).</summary>
public class AccelerationClouds : Behaviour
{
    internal CustomerSpeed? _customerSpeed;
    internal TrailEmitter? _tireTrail;
    internal ParticleSystem? _particleSystem;
    private Customer? _customer;

    protected override void OnValidate()
    {
        Require(_customerSpeed, "_customerSpeed");
        Require(_tireTrail, "_tireTrail");
    }

    protected override void Awake() => _customer = GetComponentInParent<Customer>(includeInactive: true);

    // Kept: pooled cars are switched on again and again, and a new delegate each time is garbage.
    private Action? _onAccelerated;

    protected override void OnEnable() => _customerSpeed!.Accelerated += _onAccelerated ??= OnAccelerated;

    protected override void OnDisable() => _customerSpeed!.Accelerated -= _onAccelerated;

    private void OnAccelerated()
    {
        _particleSystem?.Play();
        if (_customer is { IsFixed: true }) _tireTrail!.Emitting = true;
    }
}
