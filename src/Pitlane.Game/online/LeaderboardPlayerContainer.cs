/*
 * Wraps three scene texts as plain string properties, so the code that fills a board can write a
 * row without null checks.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>One row of the tournament board.</summary>
public sealed class LeaderboardPlayerContainer : Behaviour
{
    [SerializeField] internal Text? rankText;
    [SerializeField] internal Text? nameText;
    [SerializeField] internal Text? scoreText;
    public GameObject? prize;

    /// <summary>
    /// The text itself is the only storage: unassigned, it reads as empty and ignores writes.
    /// </summary>
    public string rank { get => rankText?.Value ?? ""; set { if (rankText is not null) rankText.Value = value; } }
    public string userName { get => nameText?.Value ?? ""; set { if (nameText is not null) nameText.Value = value; } }
    public string score { get => scoreText?.Value ?? ""; set { if (scoreText is not null) scoreText.Value = value; } }
}
