using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Owns the player's progression record. First active frame → the record is loaded and applied to the
/// player's agent (speed, walkable areas) and carried stack (capacity); values not stored yet are taken
/// from the scene, in memory only, and reach the store with the next save. Every upgrade announced by
/// the upgrade panel is applied, paid and saved here (see <see cref="UpgradeSavePresenter"/>).
/// </summary>
public class PlayerSavePresenter : UpgradeSavePresenter
{
    internal StackPresenter? _stackPresenter;
    internal NavMeshAgent? _agent;

    private PlayerSaves _playerSaves = null!;

    public override int SpeedLevel => _playerSaves.SpeedLevel;
    public override int CapacityLevel => _playerSaves.CapacityLevel;
    public bool IsTutorialCompleted => _playerSaves.IsTutorialCompleted;

    /// <summary>The record as it is in memory (read by the progress printout and tests).</summary>
    public PlayerSaves Saves => _playerSaves;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_stackPresenter, "_stackPresenter");
        Require(_agent, "_agent");
    }

    protected override string LadderOwner => "";

    protected override void Awake() => _playerSaves = new PlayerSaves(GUID);

    protected override void Start()
    {
        _playerSaves.Load();
        var agent = _agent!;
        var stack = _stackPresenter!;

        // A stored 0 counts as absent: the scene's value holds.
        if (_playerSaves.AreaMask != 0) agent.AreaMask = _playerSaves.AreaMask;
        else _playerSaves.SetAreaMask(agent.AreaMask);

        if (_playerSaves.StackCapacity != 0) stack.ChangeCapacity(_playerSaves.StackCapacity);
        else _playerSaves.SetCapacity(stack.Capacity);

        if (_playerSaves.Speed != 0f) agent.Speed = _playerSaves.Speed;
        else _playerSaves.SetSpeed(agent.Speed);

        if (_playerSaves.CurrentLevel == 0) _playerSaves.SetCurrentLevel(1);
        RaiseLoaded();
    }

    /// <summary>Marks the tutorial done in the record and saves it.</summary>
    public void SetTutorialComplete()
    {
        _playerSaves.SetTutorialComplete();
        _playerSaves.Save();
    }

    protected override void TakeSpeed(int level, float value)
    {
        _playerSaves.SetSpeedLevel(level);
        _playerSaves.SetSpeed(value);
        _agent!.Speed = value;
    }

    protected override void TakeCapacity(int level, int value)
    {
        _playerSaves.SetCapacityLevel(level);
        _playerSaves.SetCapacity(value);
        _stackPresenter!.ChangeCapacity(value);
    }

    protected override void SaveRecord() => _playerSaves.Save();

    /// <summary>Stores a new walkable-area mask on the agent and in the record.</summary>
    public void SetAreaMask(int mask)
    {
        _agent!.AreaMask = mask;
        _playerSaves.SetAreaMask(mask);
        _playerSaves.Save();
    }

    /// <summary>A level zone was bought: only the current level's moves the player on.</summary>
    public void OnLevelUnlocked(int maskId, int levelNumber)
    {
        if (levelNumber != _playerSaves.CurrentLevel) return;
        _agent!.AreaMask = maskId;
        _playerSaves.SetCurrentLevel(levelNumber + 1);
        _playerSaves.SetAreaMask(_agent.AreaMask);
        _playerSaves.Save();
    }
}
