using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Feel;

/// <summary>
/// A "+N" in the world that rises and fades out over <c>_duration</c> seconds, then switches itself
/// off so its owner can use it again.
/// </summary>
public sealed class FloatingReward : Behaviour
{
    internal float _duration = 0.9f;
    internal float _rise = 2.2f;
    internal WorldLabel? _label;

    private Vector3 _start;
    private Color _color;
    private float _age;

    public bool Showing => GameObject.ActiveSelf;

    protected override void OnValidate() => Require(_label, "_label");

    /// <summary>Shows <paramref name="text"/> at <paramref name="position"/> from the start of its flight.</summary>
    public void Show(string text, Vector3 position, Color color)
    {
        _label!.Text = text;
        _label.Color = color;
        _color = color;
        _start = position;
        _age = 0f;
        Transform.Position = position;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var t = Math.Clamp(_age / _duration, 0f, 1f);
        // Quick at first, settling at the top; the fade holds for a moment before it goes.
        var eased = 1f - (1f - t) * (1f - t);
        Transform.Position = _start + new Vector3(0f, _rise * eased, 0f);
        var alpha = t < 0.4f ? 1f : 1f - (t - 0.4f) / 0.6f;
        _label!.Color = _color with { A = _color.A * alpha };
        if (t >= 1f) GameObject.SetActive(false);
    }
}
