using System.Numerics;
using Pitlane.Engine;

/// <summary>A model that grows in when enabled and shrinks away on <see cref="Disappeare"/>.</summary>
public class Model : Behaviour
{
    internal float _scaleDuration = 1f;

    public event Action? Disappeared;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.CompleteTweens();
        Transform.TweenScale(Vector3.One, _scaleDuration);
    }

    public void Disappeare()
    {
        Transform.CompleteTweens();
        Transform.TweenScale(Vector3.Zero, _scaleDuration).OnComplete(() => Disappeared?.Invoke());
    }
}
