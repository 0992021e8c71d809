namespace Pitlane.Engine;

/// <summary>The sun: shines along the object's forward; the renderer uses the first enabled one.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
