using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>Fills a radial image over a repeating period and writes the percentage, like a zone's timer ring.</summary>
public sealed class RingFiller : Behaviour
{
    public Image? Ring { get; set; }
    public Text? Label { get; set; }
    public float Period { get; set; } = 3f;

    // The 101 labels made once, so the ring's text changes without allocating.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();

    protected override void Update()
    {
        var fill = Time.Now % Period / Period;
        if (Ring is not null) Ring.FillAmount = fill;
        if (Label is not null) Label.Value = Percents[Math.Clamp((int)(fill * 100f), 0, 100)];
    }
}
