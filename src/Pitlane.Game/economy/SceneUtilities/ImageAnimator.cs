using System.Numerics;
using Pitlane.Engine;

/// <summary>
/// A pulsing marker: every frame a scale tween starts towards the current end (big or small); the first
/// of a direction to finish turns the pulse around.
/// </summary>
public class ImageAnimator : Behaviour
{
    internal Vector3 _maxScale = new(1.2f);
    internal Vector3 _minScale = Vector3.One;
    internal float _scaleTime = 0.5f;
    internal bool _isScaleUp = true;

    private Action? _reachedMax;
    private Action? _reachedMin;

    public bool IsScaleUp => _isScaleUp;

    protected override void Awake()
    {
        _reachedMax = () => _isScaleUp = false;
        _reachedMin = () => _isScaleUp = true;
    }

    protected override void Update()
    {
        if (_isScaleUp) Transform.TweenScale(_maxScale, _scaleTime).OnComplete(_reachedMax).SetRecyclable();
        else Transform.TweenScale(_minScale, _scaleTime).OnComplete(_reachedMin).SetRecyclable();
    }
}
