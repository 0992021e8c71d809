using Pitlane.Game.Content.Levels;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Game.Garages;

/// <summary>
/// The garages that ship with the game, in the order they open: finishing one (its last zone bought)
/// opens the next. Each is a level file in content/levels, checked whole when first asked for.
/// </summary>
public static class GarageCatalogue
{
    public static readonly IReadOnlyList<string> Files = ["garage.json", "harbour.json", "depot.json"];

    private static IReadOnlyList<LevelFile>? _shipped;
    private static readonly object Gate = new();

    /// <summary>Every shipped garage, checked; throws with the errors when one cannot be built.</summary>
    public static IReadOnlyList<LevelFile> Shipped
    {
        get
        {
            lock (Gate)
            {
                if (_shipped is not null) return _shipped;
                var levels = new List<LevelFile>();
                var errors = new List<LevelError>();
                foreach (var file in Files)
                {
                    var result = LevelLoader.LoadShipped(file);
                    if (result.Level is { } level) levels.Add(level);
                    errors.AddRange(result.Errors);
                }
                if (errors.Count > 0) throw new LevelRefusedException(errors);
                return _shipped = levels;
            }
        }
    }

    /// <summary>Where the level stands in the shipped order; -1 for a level that does not ship (a --level file).</summary>
    public static int IndexOf(LevelFile level)
    {
        var shipped = Shipped;
        for (var i = 0; i < shipped.Count; i++)
            if (ReferenceEquals(shipped[i], level) || shipped[i].SaveScope == level.SaveScope && shipped[i].Name == level.Name) return i;
        return -1;
    }

    /// <summary>The garage that finishing this one opens; null after the last one and for a level that does not ship.</summary>
    public static LevelFile? Next(LevelFile level)
    {
        var i = IndexOf(level);
        return i >= 0 && i + 1 < Shipped.Count ? Shipped[i + 1] : null;
    }
}
