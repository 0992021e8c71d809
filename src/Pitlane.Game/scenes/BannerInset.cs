using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Keeps a stretched screen element's bottom edge above the ad banner while one is up, so nothing the
/// player needs sits under the strip. Sits on the element; the banner's canvas and this one share a
/// reference resolution, so the banner's height applies as it is.
/// </summary>
public sealed class BannerInset : Behaviour
{
    private const float LookAgainSeconds = 1f;

    private RectTransform? _rect;
    private AdOverlay? _overlay;
    private double _lookAgainAt;

    protected override void Awake() => _rect = GameObject.GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_rect is null) return;
        if (!_overlay.IsAlive() && GameObject.Runtime.Time.UnscaledTime >= _lookAgainAt)
        {
            // The overlay is added after the scene's UI, so it is looked up lazily and not every frame.
            _overlay = GameObject.Runtime.FindObjectOfType<AdOverlay>();
            _lookAgainAt = GameObject.Runtime.Time.UnscaledTime + LookAgainSeconds;
        }
        var inset = _overlay.IsAlive() ? _overlay.BannerHeight : 0f;
        if (_rect.OffsetMin.Y != inset) _rect.OffsetMin = new Vector2(_rect.OffsetMin.X, inset);
    }
}
