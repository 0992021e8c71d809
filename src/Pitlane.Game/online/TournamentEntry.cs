using Pitlane.Engine;

/// <summary>The tournament control's press, shared by the header and the profile strip: the tutorial once, then the weekly tournament.</summary>
internal static class TournamentEntry
{
    public static void Open()
    {
        var prefs = Preferences.Current;
        if (prefs.GetInt(MyLeaderboardManager.TutorialKey, 0) == 1)
        {
            MyLeaderboardManager.instance?.leaderboardTutorial?.SetActive(true);
            prefs.SetInt(MyLeaderboardManager.TutorialKey, 2);
            return;
        }
        BackendGameController.Instance?.ShowTournament("weekly");
    }
}
