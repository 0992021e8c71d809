using Pitlane.Engine;

namespace Pitlane.Desktop.Showcase;

/// <summary>Turns its object about the vertical axis and bobs it, so a still screenshot still shows motion is drawn.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 60f;

    private float _baseY;

    protected override void Start() => _baseY = Transform.Position.Y;

    protected override void Update()
    {
        Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
        var p = Transform.Position;
        Transform.Position = p with { Y = _baseY + MathF.Sin(Time.Now * 2f) * 0.25f };
    }
}
