namespace Pitlane.Engine;

/// <summary>A text drawn in the world at the object's position, facing the camera.</summary>
public sealed class WorldLabel : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in metres.</summary>
    public float Size { get; set; } = 0.5f;

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
