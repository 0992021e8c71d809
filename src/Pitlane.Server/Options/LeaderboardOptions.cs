namespace Pitlane.Server.Options;

public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboards";

    /// <summary>
    /// Plain statistics a client may write, besides the ones the server keeps (the tournament boards
    /// and "HighScore"). Any other name is refused, so the store holds no statistic the game does not know.
    /// </summary>
    public List<string> Statistics { get; set; } = [];
}
