using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// The moving part of a machine, running for <see cref="_workTime"/> seconds after each part it makes
/// lands in its output (so a machine fed steadily keeps working) and easing to rest when it stops: a
/// press's ram strokes up and down, a pump's or mixer's rotor turns.
/// </summary>
public class MachineMotion : Behaviour
{
    public const string Press = "press";
    public const string Spin = "spin";
    public static readonly string[] Kinds = [Press, Spin];

    internal StackPresenter? _output;
    internal float _workTime = 1f;
    internal Transform? _part;
    internal string _kind = Spin;
    /// <summary>Press: metres of stroke and strokes per second. Spin: turns per second.</summary>
    internal float _stroke;
    internal float _rate;

    private Vector3 _rest;
    private float _phase, _run, _busy;
    private Action<StackableObject>? _onMade;

    /// <summary>0 at rest, 1 at full work.</summary>
    public float Running => _run;

    protected override void OnValidate()
    {
        Require(_output, "_output");
        Require(_part, "_part");
    }

    protected override void Awake() => _rest = _part!.LocalPosition;

    protected override void OnEnable() => _output!.Added += _onMade ??= _ => _busy = _workTime;

    protected override void OnDisable() => _output!.Added -= _onMade;

    protected override void Update()
    {
        _busy = MathF.Max(0f, _busy - Time.DeltaTime);
        var working = _busy > 0f;
        _run = Mathf.MoveTowards(_run, working ? 1f : 0f, Time.DeltaTime * 4f);
        if (_run <= 0f && _phase == 0f) return;
        _phase += Time.DeltaTime * _rate * _run;
        if (_run <= 0f) _phase = MathF.Round(_phase); // come to rest at the top of a stroke or a whole turn
        _phase %= 1f;
        if (_kind == Press)
            _part!.LocalPosition = _rest - new Vector3(0f, _stroke * (0.5f - 0.5f * MathF.Cos(_phase * MathF.PI * 2f)), 0f);
        else
            _part!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _phase * MathF.PI * 2f);
    }
}
