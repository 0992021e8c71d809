using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Assets.Source.Customers;

/// <summary>
/// Rush hours: after every <c>_every</c> seconds of play comes a rush of <c>_length</c> seconds in
/// which each car served pays <c>_payFactor</c> times its price (<see cref="CarPay"/> asks). The
/// banner on the screen shows while a rush runs, with the seconds it has left.
/// </summary>
public sealed class RushHour : Behaviour
{
    internal float _every;
    internal float _length;
    internal float _payFactor = 1f;
    internal GameObject? _banner;
    internal Text? _bannerText;

    private int _shownSeconds = -1;

    // The banner's texts, one per whole second a rush can have left, made once so the countdown does not allocate.
    private string[] _texts = [];

    public float PayFactor => _payFactor;

    /// <summary>Seconds of play since the garage opened this run.</summary>
    private double Played => GameObject.Runtime.Time.Time - _startedAt;

    private double _startedAt;

    /// <summary>True while a rush runs: the last <c>_length</c> seconds of every <c>_every</c>.</summary>
    public bool IsOn => _every > 0f && Played % _every >= _every - _length;

    /// <summary>Seconds the running rush has left; 0 between rushes.</summary>
    public float TimeLeft => IsOn ? (float)(_every - Played % _every) : 0f;

    protected override void Start()
    {
        _startedAt = GameObject.Runtime.Time.Time;
        _texts = new string[Math.Max(0, (int)MathF.Ceiling(_length)) + 1];
        for (var s = 0; s < _texts.Length; s++)
            _texts[s] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RUSH HOUR  x{_payFactor:0.#}  {s}s");
        _banner?.SetActive(false);
    }

    protected override void Update()
    {
        var on = IsOn;
        if (_banner is not null && _banner.ActiveSelf != on) _banner.SetActive(on);
        if (!on || _bannerText is null) return;
        var seconds = (int)MathF.Ceiling(TimeLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _bannerText.Value = _texts[Math.Clamp(seconds, 0, _texts.Length - 1)];
    }
}
