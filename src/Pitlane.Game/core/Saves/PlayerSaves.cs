using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>The player's stored progression. Setters only assign; the owning presenter decides when to save.</summary>
[Serializable]
public class PlayerSaves : SavedObject<PlayerSaves>
{
    [SerializeField] private Stats _stats = new();

    public PlayerSaves(string guid) : base(guid)
    {
    }

    public float Speed => _stats.Speed;
    public int StackCapacity => _stats.Capacity;
    public int AreaMask => _stats.AreaMask;
    public int CurrentLevel => _stats.CurrentLevel;
    public int CapacityLevel => _stats.CapacityLevel;
    public int SpeedLevel => _stats.SpeedLevel;
    public bool IsTutorialCompleted => _stats.IsTutorialCompleted;

    public void SetSpeed(float value) => _stats.SetSpeed(value);
    public void SetCapacity(int value) => _stats.SetCapacity(value);
    public void SetAreaMask(int value) => _stats.SetAreaMask(value);
    public void SetCurrentLevel(int value) => _stats.SetCurrentLevel(value);
    public void SetCapacityLevel(int value) => _stats.SetCapacityLevel(value);
    public void SetSpeedLevel(int value) => _stats.SetSpeedLevel(value);
    public void SetTutorialComplete() => _stats.SetTutorialComplete();

    // A text without "_stats" reads as an empty record, like every other missing member.
    protected override void OnLoad(PlayerSaves loadedObject) => _stats = loadedObject._stats ?? new Stats();
}
