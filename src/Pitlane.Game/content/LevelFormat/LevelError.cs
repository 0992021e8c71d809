namespace Pitlane.Game.Content.Levels;

/// <summary>One thing wrong with a level file: where it is (file and entry path) and why.</summary>
public sealed record LevelError(string File, string Path, string Reason)
{
    public override string ToString() => Path.Length == 0 ? $"{File}: {Reason}" : $"{File}: {Path}: {Reason}";
}
