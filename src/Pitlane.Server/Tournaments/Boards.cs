/*
 * Builds the daily, weekly and monthly boards once from the options, so a changed fee, prize or
 * entrant minimum needs a new instance to take effect.
 */
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;

namespace Pitlane.Server.Tournaments;

/// <summary>The three tournament boards. Their statistics are kept by the server alone.</summary>
public sealed class Boards
{
    public const string Daily = "Daily";
    /// <summary>
    /// Entry and settlement rows store this name; after a change, Find would no longer match the
    /// rows already written.
    /// </summary>
    public const string Weekly = "PlayerScore";
    public const string Monthly = "Monthly";

    public Boards(IOptions<TournamentOptions> options)
    {
        var o = options.Value;
        All =
        [
            new Board(Daily, BoardKind.Daily, o.Daily.EntryFee, o.Daily.PrizeSats, o.Daily.MinEntrants),
            new Board(Weekly, BoardKind.Weekly, o.PlayerScore.EntryFee, o.PlayerScore.PrizeSats, o.PlayerScore.MinEntrants),
            new Board(Monthly, BoardKind.Monthly, o.Monthly.EntryFee, o.Monthly.PrizeSats, o.Monthly.MinEntrants),
        ];
    }

    public IReadOnlyList<Board> All { get; }

    public Board? Find(string name) => All.FirstOrDefault(b => b.Name == name);
}
