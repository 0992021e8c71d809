namespace FortuneWheel;

/// <summary>
/// What a piece of the wheel gives. The server's wheel holds only the rewards this game pays:
/// <see cref="Money"/> (sats), <see cref="Kerit"/> and <see cref="Cash"/> (the garage's cash); the
/// older categories stay readable and pay nothing.
/// </summary>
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
    Kerit = 9,
    Cash = 10,
    Boost = 11,
}
