namespace Pitlane.Server.Options;

public sealed class TournamentOptions
{
    public const string Section = "Tournaments";

    public BoardOptions Daily { get; set; } = new() { EntryFee = 10, PrizeSats = 12500 };
    public BoardOptions PlayerScore { get; set; } = new() { EntryFee = 10, PrizeSats = 17000 };
    public BoardOptions Monthly { get; set; } = new() { EntryFee = 500, PrizeSats = 80000 };

    /// <summary>How often each node looks for ended periods to settle.</summary>
    public double SettlementCheckSeconds { get; set; } = 30;
}

public sealed class BoardOptions
{
    /// <summary>Entry fee in whole Kerit, paid once per period.</summary>
    public long EntryFee { get; set; }

    /// <summary>Sats paid to the period's top player.</summary>
    public long PrizeSats { get; set; }

    /// <summary>Entrants a period needs before its prize is paid; 1 keeps the promise shown to players.</summary>
    public int MinEntrants { get; set; } = 1;
}
