using Pitlane.Contracts;

public sealed partial class BackendGameController
{
    /// <summary>
    /// A credit for an ad view: it carries the impression token the ad network issued for the ad that
    /// was shown to the end, which the server accepts once, for this player only.
    /// </summary>
    public void UpdateBalance(string symbol, int score, string type, string? spinId, string impressionToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(impressionToken);
        SendBalanceCredit(new UpdateBalanceArgs(score, type, symbol, spinId, impressionToken));
    }
}
