using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// The garage: the scene the game is played in. It is assembled from the shipped level file by
/// <see cref="GarageBuilder"/>; the file is checked whole before anything is built, and a level that
/// fails its checks is never built (the program refuses to start with the errors).
/// </summary>
public static class GarageScene
{
    public const int BuildIndex = 1;
    public const string Name = "Garage";

    private static LevelFile? _shipped;

    /// <summary>Checks the shipped level; its errors, or none when it can be built.</summary>
    public static IReadOnlyList<LevelError> CheckShippedLevel()
    {
        var result = LevelLoader.LoadShippedGarage();
        _shipped = result.Level;
        return result.Errors;
    }

    /// <summary>Registers the garage under <see cref="BuildIndex"/>, built from the given level (the shipped one by default).</summary>
    public static void Register(Runtime runtime, LevelFile? level = null) =>
        runtime.RegisterScene(BuildIndex, Name, r => BuildScene(r, level ?? ChosenLevel()));

    /// <summary>Builds the garage from a checked level into the runtime and returns its pieces.</summary>
    public static Garage BuildScene(Runtime runtime, LevelFile level) => new GarageBuilder(runtime, level).Build();

    /// <summary>The garage the player chose last, if open, else the furthest open (see <see cref="Pitlane.Game.Garages.GarageProgress"/>).</summary>
    public static LevelFile ChosenLevel() =>
        Pitlane.Game.Garages.GarageCatalogue.Shipped[Pitlane.Game.Garages.GarageProgress.Chosen()];

    /// <summary>The shipped level, checked; throws with every error when it cannot be built.</summary>
    public static LevelFile ShippedLevel()
    {
        if (_shipped is not null) return _shipped;
        var errors = CheckShippedLevel();
        return _shipped ?? throw new LevelRefusedException(errors);
    }
}

/// <summary>A level that failed its checks; the message lists every error, one per line.</summary>
public sealed class LevelRefusedException(IReadOnlyList<LevelError> errors)
    : Exception("the level was refused:\n" + string.Join("\n", errors))
{
    public IReadOnlyList<LevelError> Errors { get; } = errors;
}
