using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>
/// The main menu's fixed top-ten table of "PlayerScore" and the player's own row. The player's row in
/// the ten is drawn in <see cref="HighlightColor"/>; outside the ten the own row reads "you: #N". Rows
/// the answer does not fill are emptied, so a shorter board shows no one who has left it.
/// </summary>
public sealed class LeaderboardManager : Behaviour
{
    public const string Statistic = "PlayerScore";

    public static LeaderboardManager? instance => ServiceRegistry.OfCurrent<LeaderboardManager>();

    public Text? WinnerTxt;
    public Text? URankTxt;
    public Text? UNameTxt;
    public Text? UScoreTxt;
    public Text?[] RankTxt = [];
    public Text?[] NameTxt = [];
    public Text?[] ScoreTxt = [];
    public Color RowColor = Color.White;
    public Color HighlightColor = Color.Yellow;
    /// <summary>What the winner line says while the board has no entries.</summary>
    public string EmptyText = "No one on the board yet: join the weekly tournament.";

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    public async void GetTopPlayers()
    {
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var page = await backend.GetLeaderboardAsync(Statistic, 0, 10);
        if (!this.IsAlive()) return;
        if (page.Error is { } error)
        {
            Log.Error("Failed to retrieve leaderboard: " + error);
            return;
        }
        var entries = page.Value!.Entries;
        var rows = Math.Max(RankTxt.Length, Math.Max(NameTxt.Length, ScoreTxt.Length));
        for (var i = 0; i < rows; i++)
        {
            var e = i < entries.Count ? entries[i] : null;
            var colour = e is not null && e.PlayerId == backend.PlayerId ? HighlightColor : RowColor;
            Set(RankTxt, i, e is null ? "" : (e.Position + 1).ToString(CultureInfo.InvariantCulture) + ".", colour);
            // A top-ten entry without a name shows the player id rather than a blank row.
            Set(NameTxt, i, e is null ? "" : e.DisplayName ?? e.PlayerId, colour);
            Set(ScoreTxt, i, e is null ? "" : e.Value.ToString(CultureInfo.InvariantCulture), colour);
        }
        if (WinnerTxt is not null) WinnerTxt.Value = entries.Count > 0 && NameTxt.Length > 0 && NameTxt[0] is { } first ? first.Value : EmptyText;
        GetPlayerLeaderboardData();
    }

    public async void GetPlayerLeaderboardData()
    {
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var page = await backend.GetLeaderboardAroundPlayerAsync(Statistic, 1);
        if (!this.IsAlive()) return;
        if (page.Error is { } error)
        {
            Log.Error("Failed to retrieve player leaderboard data: " + error);
            return;
        }
        if (page.Value!.Entries.Count == 0)
        {
            Log.Info("Player data not found in the leaderboard");
            return;
        }
        var me = page.Value.Entries[0];
        if (me.Value > 0)
        {
            var rank = (me.Position + 1).ToString(CultureInfo.InvariantCulture);
            if (URankTxt is not null) URankTxt.Value = me.Position >= RankTxt.Length ? "you: #" + rank : rank + ".";
            if (UNameTxt is not null) UNameTxt.Value = me.DisplayName ?? "";
            if (UScoreTxt is not null) UScoreTxt.Value = me.Value.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info($"Leaderboard entry: {me.Position} {me.Value}");
    }

    private static void Set(Text?[] texts, int i, string value, Color colour)
    {
        if (i >= texts.Length || texts[i] is not { } t) return;
        t.Value = value;
        t.Color = colour;
    }
}
