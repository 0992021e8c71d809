using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>Opens the game's store page.</summary>
public sealed class RateUS : Behaviour
{
    public void RateUsButton_Clicked()
    {
        if (OnlinePlatform.Current is { } p) p.Os.OpenUrl(p.Settings.StorePage);
    }
}
