/*
 * Wraps the three texts of one board row as string properties, so MyLeaderboardManager can fill a
 * freshly instantiated row without checking which labels it has.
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
    /// A missing label reads as an empty string and ignores writes; the two properties below follow
    /// the same rule.
    /// </summary>
    public string rank { get => rankText?.Value ?? ""; set { if (rankText is not null) rankText.Value = value; } }
    public string userName { get => nameText?.Value ?? ""; set { if (nameText is not null) nameText.Value = value; } }
    public string score { get => scoreText?.Value ?? ""; set { if (scoreText is not null) scoreText.Value = value; } }

    /// <summary>Draws the row's texts in <paramref name="colour"/> (the player's own row).</summary>
    public void Highlight(Color colour)
    {
        foreach (var t in new[] { rankText, nameText, scoreText })
            if (t is not null) t.Color = colour;
    }
}
