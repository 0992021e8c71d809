using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Shows a purchase where it happened: when its zone is paid, what the zone opened bounces in place
/// and a shower of confetti goes up over it. Built only for zones not yet paid at load, so nothing
/// bought in an earlier run is celebrated again.
/// </summary>
public class UnlockReveal : Behaviour
{
    internal BuyZonePresenter? _zone;
    internal Transform? _target;
    internal Vector3 _at;
    internal bool _punch = true;
    internal Color _startColor;
    internal Pitlane.Game.Content.Levels.RevealLook _look = null!;

    private ParticleSystem? _confetti;

    /// <summary>Purchases shown since load.</summary>
    public int Shown { get; private set; }

    protected override void OnValidate()
    {
        Require(_zone, "_zone");
        Require(_target, "_target");
        Require(_look, "_look");
    }

    protected override void Awake()
    {
        var go = new GameObject("Confetti");
        go.Transform.Position = _at + new Vector3(0f, _look.Height, 0f);
        _confetti = go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 0.2f;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, _look.Count));
            p.Lifetime = _look.Lifetime;
            p.StartSpeed = _look.Speed;
            p.StartSize = _look.Size;
            p.StartColor = _startColor;
            p.GravityModifier = 0.9f;
            p.ConeAngle = 40f;
            p.Randomness = 0.6f;
            p.EndAlphaMultiplier = 0.3f;
        });
    }

    protected override void OnEnable() => _zone!.Unlocked += OnUnlocked;

    protected override void OnDisable() => _zone!.Unlocked -= OnUnlocked;

    private void OnUnlocked(BuyZonePresenter zone)
    {
        Shown++;
        _confetti!.Play();
        if (_punch) _target!.TweenPunchScale(new Vector3(_look.Punch[0], _look.Punch[1], _look.Punch[2]), _look.PunchTime, vibrato: _look.PunchShakes);
    }
}
