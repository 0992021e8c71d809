using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Tarvo.IdleGame;

/// <summary>
/// In the garage: runs the earnings boost waiting in the preferences (<see cref="EarningsBoost"/>) down
/// with the garage's play time, and shows its banner ("INCOME x2  9:59") while it runs. The time left
/// goes back into the preferences every few seconds and when the garage closes, so a restart goes on
/// from about where it stopped. Cars ask <see cref="PayFactor"/> when they are served.
/// </summary>
public sealed class EarningsBoostClock : Behaviour
{
    /// <summary>How often, in seconds of boost, the time left is saved while it runs.</summary>
    public const float SaveEverySeconds = 5f;

    internal GameObject? _banner;
    internal Text? _bannerText;

    private float _left;
    private float _factor = 1f;
    private float _sinceSave;
    private int _shownSeconds = -1;

    /// <summary>True while a boost runs.</summary>
    public bool IsOn => _left > 0f;

    /// <summary>What a car served now pays times its price: the boost's factor, or 1.</summary>
    public float PayFactor => IsOn ? _factor : 1f;

    /// <summary>Seconds of boost left.</summary>
    public float TimeLeft => _left;

    protected override void Start()
    {
        (_left, _factor) = EarningsBoost.Read(GameObject.Runtime.Preferences);
        Show();
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        var step = Time.DeltaTime;
        _left = MathF.Max(0f, _left - step);
        _sinceSave += step;
        if (_left <= 0f || _sinceSave >= SaveEverySeconds)
        {
            _sinceSave = 0f;
            EarningsBoost.Store(GameObject.Runtime.Preferences, _left, save: true);
        }
        Show();
    }

    protected override void OnDisable() => Keep();

    protected override void OnApplicationQuit() => Keep();

    private void Keep()
    {
        if (_left > 0f) EarningsBoost.Store(GameObject.Runtime.Preferences, _left, save: true);
    }

    private void Show()
    {
        if (_banner is not null && _banner.ActiveSelf != IsOn) _banner.SetActive(IsOn);
        if (!IsOn || _bannerText is null) return;
        var seconds = (int)MathF.Ceiling(_left);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _bannerText.Value = string.Create(CultureInfo.InvariantCulture, $"INCOME x{_factor:0.#}  {seconds / 60}:{seconds % 60:00}");
    }
}
