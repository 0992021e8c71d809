using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>Shows the smoothed frame rate and the screen resolution.</summary>
public class SystemInfoDisplay : Behaviour
{
    internal Text? _fpsText;
    internal Text? _resolutionText;

    private float _deltaTime;
    private int _shownFps = -1;

    public float SmoothedDeltaTime => _deltaTime;

    protected override void Start()
    {
        if (_resolutionText is null) return;
        var size = GameObject.Runtime.ScreenSize;
        var refresh = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        _resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0} x {1} @ {2}Hz", (int)size.X, (int)size.Y, refresh);
    }

    protected override void Update()
    {
        _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * 0.1f;
        if (_fpsText is null || _deltaTime <= 0f) return;
        // Rounded, not ceiled: the smoothed time approaches a steady frame time from below, so a ceiling
        // would read 61 at a steady 60 until float rounding happens to land on the exact value.
        var fps = (int)MathF.Round(1f / _deltaTime);
        // The text is rebuilt only when the shown number changes, so a steady readout allocates nothing.
        if (fps == _shownFps) return;
        _shownFps = fps;
        _fpsText.Value = fps.ToString(CultureInfo.InvariantCulture) + " fps";
    }
}
