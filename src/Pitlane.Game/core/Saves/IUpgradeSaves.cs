namespace Tarvo.IdleGame;

/// <summary>What an upgrade panel reads of the progression it sells: the saved levels, the cash and when they were loaded.</summary>
public interface IUpgradeSaves
{
    event Action? Loaded;

    int SpeedLevel { get; }
    int CapacityLevel { get; }

    /// <summary>The cash the upgrades are paid from.</summary>
    int Money { get; }
}
