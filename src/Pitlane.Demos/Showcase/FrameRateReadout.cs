using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>Smoothed frames per second ("60 fps").</summary>
public sealed class FrameRateReadout : Behaviour
{
    private float _deltaTime;
    private int _shown = -1;

    public Text? Label { get; set; }

    protected override void Update()
    {
        _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * 0.1f;
        if (Label is null || _deltaTime <= 0f) return;
        // A new text only when the shown number changes, so steady frames allocate nothing.
        var fps = (int)MathF.Round(1f / _deltaTime);
        if (fps == _shown) return;
        _shown = fps;
        Label.Value = fps.ToString(CultureInfo.InvariantCulture) + " fps";
    }
}
