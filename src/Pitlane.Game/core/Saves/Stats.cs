using Pitlane.Engine;

/// <summary>The player's progression record, stored inside the player's saves. Setters assign without checks.</summary>
[Serializable]
public class Stats
{
    [SerializeField] private float _speed;
    [SerializeField] private int _capacity;
    [SerializeField] private int _areaMask;
    [SerializeField] private int _currentLevel;
    [SerializeField] private int _capacityLevel;
    [SerializeField] private int _speedLevel;
    [SerializeField] private bool _isTutorialCompleted;

    /// <summary>Walking speed; 0 means not stored yet.</summary>
    public float Speed => _speed;

    /// <summary>Carrying capacity; 0 means not stored yet.</summary>
    public int Capacity => _capacity;

    /// <summary>Navigation areas the player may walk on; 0 means not stored yet.</summary>
    public int AreaMask => _areaMask;

    /// <summary>Number of the next level zone to unlock; 0 reads as 1.</summary>
    public int CurrentLevel => _currentLevel;

    public int CapacityLevel => _capacityLevel;
    public int SpeedLevel => _speedLevel;
    public bool IsTutorialCompleted => _isTutorialCompleted;

    public void SetSpeed(float value) => _speed = value;
    public void SetCapacity(int value) => _capacity = value;
    public void SetAreaMask(int value) => _areaMask = value;
    public void SetCurrentLevel(int value) => _currentLevel = value;
    public void SetCapacityLevel(int value) => _capacityLevel = value;
    public void SetSpeedLevel(int value) => _speedLevel = value;
    public void SetTutorialComplete() => _isTutorialCompleted = true;
}
