namespace Pitlane.Contracts;

/// <summary>
/// The follow-a-link reward both sides agree on when the server's settings name no other: the sats a
/// followed link pays and the links that pay, each once per account. The game promises this amount on
/// its follow panel; the server credits it for a credit that names one of the links.
/// </summary>
public static class FollowReward
{
    public const int Sats = 10;

    public static readonly IReadOnlyList<string> Links = ["https://pitlane.example/follow/news"];
}
