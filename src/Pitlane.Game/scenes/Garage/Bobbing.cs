using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Floats its object gently up and down around where it was placed, so a sign catches the eye.</summary>
public class Bobbing : Behaviour
{
    internal float _height = 0.1f;
    internal float _period = 1.6f;

    private Vector3 _rest;
    private float _phase;

    protected override void OnEnable()
    {
        _rest = Transform.LocalPosition;
        _phase = 0f;
    }

    protected override void OnDisable() => Transform.LocalPosition = _rest;

    protected override void Update()
    {
        _phase += Time.DeltaTime / _period;
        if (_phase >= 1f) _phase -= 1f;
        Transform.LocalPosition = _rest + new Vector3(0f, _height * MathF.Sin(_phase * 2f * MathF.PI), 0f);
    }
}
