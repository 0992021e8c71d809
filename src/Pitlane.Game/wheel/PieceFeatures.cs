using Pitlane.Engine;

namespace FortuneWheel;

/// <summary>One piece of the wheel as authored, in wheel order.</summary>
public sealed class PieceFeatures
{
    public RewardEnum rewardCategory;
    public Color backgroundColor = Color.White;
    public string backgroundSprite = "";
    public string rewardIcon = "";
    public int rewardAmount;
    public int rewardChance;
    public string confetiIcon = "";
}
