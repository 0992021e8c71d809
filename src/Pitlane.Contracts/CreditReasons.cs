namespace Pitlane.Contracts;

/// <summary>The reasons the game credits a balance for (the <c>type</c> of an <c>UpdateBalance</c> call).</summary>
public static class CreditReasons
{
    public const string AdWatched = "Ad Watched";
    public const string Spinner = "Spinner";
    public const string Follow = "Follow";
}
