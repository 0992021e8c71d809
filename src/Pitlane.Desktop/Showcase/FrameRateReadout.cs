/*
 * Keeps a running average of unscaled frame time and writes its rounded inverse to the optional
 * label.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>Smoothed frames per second ("60 fps").</summary>
public sealed class FrameRateReadout : Behaviour
{
    private float _deltaTime;

    public Text? Label { get; set; }

    protected override void Update()
    {
        // Moves a tenth of the way to the newest frame: 0.020 s then 0.010 s gives 0.019, shown as
        // 53 fps.
        _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * 0.1f;
        if (Label is not null && _deltaTime > 0f)
            Label.Value = MathF.Round(1f / _deltaTime).ToString(CultureInfo.InvariantCulture) + " fps";
    }
}
