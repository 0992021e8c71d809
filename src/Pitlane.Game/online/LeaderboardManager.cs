/*
 * Fills the fixed score table of the main menu from the online backend. GetTopPlayers fetches ten
 * entries, writes them into parallel text arrays by index, copies the first name to the winner
 * label and then calls GetPlayerLeaderboardData for the player's own row. Both return silently
 * when nobody is logged in, and on an error they log and leave the labels as they were.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>The main menu's fixed top-ten table of "PlayerScore" and the player's own row.</summary>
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

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    public async void GetTopPlayers()
    {
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var page = await backend.GetLeaderboardAsync(Statistic, 0, 10);
        // The scene may have been unloaded during the await, so the labels are touched only if
        // this behaviour still lives.
        if (!this.IsAlive()) return;
        if (page.Error is { } error)
        {
            Log.Error("Failed to retrieve leaderboard: " + error);
            return;
        }
        var entries = page.Value!.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Positions count from zero: position 0 is shown as "1.".
            Set(RankTxt, i, (e.Position + 1).ToString(CultureInfo.InvariantCulture) + ".");
            // A top-ten entry without a name shows the player id rather than a blank row.
            Set(NameTxt, i, e.DisplayName ?? e.PlayerId);
            Set(ScoreTxt, i, e.Value.ToString(CultureInfo.InvariantCulture));
        }
        // Reads the label just filled rather than the entry, so the winner gets the same player id
        // fallback when no name is set.
        if (WinnerTxt is not null && NameTxt.Length > 0 && NameTxt[0] is { } first) WinnerTxt.Value = first.Value;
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
        // A player with a score of zero keeps the row's existing texts.
        if (me.Value > 0)
        {
            if (URankTxt is not null) URankTxt.Value = (me.Position + 1).ToString(CultureInfo.InvariantCulture) + ".";
            if (UNameTxt is not null) UNameTxt.Value = me.DisplayName ?? "";
            if (UScoreTxt is not null) UScoreTxt.Value = me.Value.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info($"Leaderboard entry: {me.Position} {me.Value}");
    }

    /// <summary>
    /// Skips indexes beyond the array and empty slots, so the three arrays may differ in length or
    /// hold fewer rows than the answer.
    /// </summary>
    private static void Set(Text?[] texts, int i, string value)
    {
        if (i < texts.Length && texts[i] is { } t) t.Value = value;
    }
}
