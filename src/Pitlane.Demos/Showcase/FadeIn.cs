using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>Fades a panel's group in when the scene starts, as the game's panels fade in next to the player.</summary>
public sealed class FadeIn : Behaviour
{
    public CanvasGroup? Group { get; set; }
    public float Duration { get; set; } = 0.8f;

    protected override void Start() => Group?.TweenFade(1f, Duration);
}
