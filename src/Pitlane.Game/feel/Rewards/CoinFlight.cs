using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Feel;

/// <summary>
/// Coins that fly from where cash was picked up in the world to the coin of the HUD's counter, on a
/// short arc, one after another; each one that lands punches the counter's coin. The coins are a
/// small pool of images beside the HUD coin, reused flight after flight.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    internal RectTransform? _target;
    internal int _coins = 6;
    internal float _time = 0.55f;
    internal float _stagger = 0.06f;
    internal float _size = 56f;
    internal Color _color = Color.FromHex("#F2D13A");
    /// <summary>Canvas units the arc bows up the screen, the share a coin shrinks on the way, and the landing punch (share, seconds).</summary>
    internal float _arc = 120f;
    internal float _shrink = 0.35f;
    internal float _punch = 0.35f;
    internal float _punchTime = 0.25f;

    private readonly List<(RectTransform Rect, Image Image)> _pool = new();
    private readonly float[] _age = new float[32];
    private readonly bool[] _busy = new bool[32];
    private readonly Vector2[] _from = new Vector2[32];

    /// <summary>Coins in the air now.</summary>
    public int Flying { get; private set; }

    /// <summary>Coins that have reached the counter so far.</summary>
    public int Landed { get; private set; }

    protected override void OnValidate() => Require(_target, "_target");

    protected override void Awake()
    {
        var parent = _target!.Transform.Parent;
        var count = Math.Clamp(_coins, 1, _age.Length);
        for (var i = 0; i < count; i++)
        {
            var rect = UIElements.CreateElement("Flying Coin", parent).Place(Vector2.Zero, new Vector2(_size, _size), Vector2.Zero);
            var image = rect.GameObject.AddComponent<Image>(im =>
            {
                im.Icon = "Circle";
                im.Color = _color;
                im.RaycastTarget = false;
            });
            rect.GameObject.SetActive(false);
            _pool.Add((rect, image));
        }
    }

    /// <summary>Sends up to the pool's size of coins from a world point toward the counter.</summary>
    public void Launch(Vector3 world, int amount)
    {
        if (Camera.Main is not { } camera || _target!.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f || !parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var from)) return;
        var wanted = Math.Clamp(amount, 1, _pool.Count);
        var sent = 0;
        for (var i = 0; i < _pool.Count && sent < wanted; i++)
        {
            if (_busy[i]) continue;
            _busy[i] = true;
            _from[i] = from;
            _age[i] = -sent * _stagger; // waits its turn before it shows
            _pool[i].Rect.AnchorMin = _pool[i].Rect.AnchorMax = parent.Pivot;
            _pool[i].Rect.AnchoredPosition = from;
            sent++;
        }
        Flying += sent;
    }

    protected override void Update()
    {
        if (Flying == 0) return;
        var parent = _target!.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var to = _target.AnchoredPosition + AnchorOffset(_target, parent);
        for (var i = 0; i < _pool.Count; i++)
        {
            if (!_busy[i]) continue;
            _age[i] += Time.DeltaTime;
            var (rect, _) = _pool[i];
            if (_age[i] < 0f) continue;
            var t = Math.Clamp(_age[i] / _time, 0f, 1f);
            if (!rect.GameObject.ActiveSelf) rect.GameObject.SetActive(true);
            // Eased in, on an arc that bows up the screen, shrinking a little on the way.
            var e = t * t * (3f - 2f * t);
            var straight = Vector2.Lerp(_from[i], to, e);
            rect.AnchoredPosition = straight + new Vector2(0f, MathF.Sin(t * MathF.PI) * _arc);
            var scale = 1f - _shrink * t;
            rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (t < 1f) continue;
            rect.GameObject.SetActive(false);
            _busy[i] = false;
            Flying--;
            Landed++;
            _target.Transform.KillTweens(complete: true);
            _target.Transform.TweenPunchScale(new Vector3(_punch, _punch, 0f), _punchTime, 6, 0.5f);
        }
    }

    /// <summary>The target's anchor point relative to the parent's pivot, so its anchored position is in the flying coins' frame.</summary>
    private static Vector2 AnchorOffset(RectTransform target, RectTransform? parent)
    {
        if (parent is null) return Vector2.Zero;
        var size = parent.LocalRect.Size;
        var anchor = (target.AnchorMin + target.AnchorMax) / 2f;
        return (anchor - parent.Pivot) * size;
    }
}
