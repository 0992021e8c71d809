namespace FortuneWheel;

/// <summary>What a piece of the wheel gives; only <see cref="Money"/> has an effect in this game.</summary>
public enum RewardEnum
{
    None = 0,
    Gold = 1,
    Life = 2,
    Energy = 3,
    Gem1 = 4,
    Gem2 = 5,
    Gem3 = 6,
    Gem4 = 7,
    Money = 8,
}
