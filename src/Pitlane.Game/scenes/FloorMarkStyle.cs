namespace Pitlane.Game.Scenes;

/// <summary>
/// How a floor mark is drawn: this thick (metres), on a rim this much wider on every side, this thick and
/// its colour this share darker; a mark that grows under the player grows to this scale over this many
/// seconds. The defaults are the playground's; a garage takes its level's.
/// </summary>
public sealed record FloorMarkStyle
{
    public static readonly FloorMarkStyle Default = new();

    public float Thickness { get; init; } = 0.02f;
    public float Rim { get; init; } = 0.08f;
    public float RimThickness { get; init; } = 0.012f;
    public float RimShade { get; init; } = 0.35f;
    public float Grow { get; init; } = 1.08f;
    public float GrowTime { get; init; } = 0.2f;
}
