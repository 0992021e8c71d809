using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>Fades a world panel in while the character stands near it and out when it walks away.</summary>
public sealed class ProximityFade : Behaviour
{
    private bool _shown;

    public CanvasGroup? Group { get; set; }
    public Transform? Watched { get; set; }
    public float Radius { get; set; } = 3.5f;
    public float Duration { get; set; } = 0.4f;

    protected override void Start()
    {
        if (Group is not null) Group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (Group is null || Watched is null) return;
        var near = System.Numerics.Vector3.Distance(Watched.Position.Flat(), Transform.Position.Flat()) <= Radius;
        if (near == _shown) return;
        _shown = near;
        Tweens.Kill(Group);
        Group.TweenFade(near ? 1f : 0f, Duration);
        Group.BlocksRaycasts = near;
    }
}
