/*
 * Opens the store page from the platform's settings, or tells the player the offline reason when
 * there is no platform.
 */
using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>Opens the game's store page.</summary>
public sealed class RateUS : Behaviour
{
    public const string Action = "Rate us";

    public void RateUsButton_Clicked()
    {
        if (OnlinePlatform.Current is { } p) ActionAnswers.Open(Action, p.Settings.StorePage);
        else ActionAnswers.Say(Action + ": " + ActionAnswers.OfflineReason);
    }
}
