namespace FortuneWheel;

/// <summary>The icon the wheel shows for a reward category.</summary>
public sealed class CategoryIcons
{
    public RewardEnum category;
    public string rewardIcon = "";
}
