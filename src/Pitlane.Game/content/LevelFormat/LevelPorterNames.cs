using Assets.Source.AI.StatesMachine;

namespace Pitlane.Game.Content.Levels;

/// <summary>
/// The names a porter machine of a level may use: a truck's id (its dock pad and what it unloads),
/// "&lt;processor&gt;.input" and "&lt;processor&gt;.output" (a pad and its stack), and a bay's id.
/// </summary>
public sealed class LevelPorterNames(LevelFile level) : IPorterNames
{
    public const string InputSuffix = ".input";
    public const string OutputSuffix = ".output";

    public bool HasPoint(string name) => HasStack(name);

    public bool HasStack(string name) =>
        (level.Trucks ?? []).Any(t => t?.Id == name)
        || (level.Processors ?? []).Any(p => p?.Id is { } id && (name == id + InputSuffix || name == id + OutputSuffix));

    public bool HasSpot(string name) => (level.Bays ?? []).Any(b => b?.Id == name);
}
