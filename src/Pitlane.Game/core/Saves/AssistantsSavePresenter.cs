using Assets.Source.AI;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Owns the assistants' progression record (speed, bag size and their levels). First active frame →
/// the record is loaded and its values reach every assistant, hired or not yet (values not stored yet
/// are taken from the first assistant, in memory only); then <see cref="UpgradeSavePresenter.Loaded"/>.
/// The assistants' upgrade panel announces upgrades, which are applied to every assistant, paid and
/// saved here (see <see cref="UpgradeSavePresenter"/>).
/// How many were hired is kept by each hire stand in a record of its own.
/// </summary>
public class AssistantsSavePresenter : UpgradeSavePresenter
{
    internal List<Assistant> _assistants = new();

    private AssistantsSaves _saves = null!;

    public override int SpeedLevel => _saves.SpeedLevel;
    public float Speed => _saves.Speed;
    public override int CapacityLevel => _saves.CapacityLevel;
    public int Capacity => _saves.StackCapacity;
    public int Count => _saves.Count;

    public IReadOnlyList<Assistant> Assistants => _assistants;

    protected override string LadderOwner => "assistant ";

    protected override void Awake() => _saves = new AssistantsSaves(GUID);

    protected override void Start()
    {
        _saves.Load();
        if (_assistants.Count > 0)
        {
            var first = _assistants[0];
            if (_saves.Speed != 0f) SetSpeed(_saves.Speed);
            else _saves.SetSpeed(first.Agent.Speed);
            if (_saves.StackCapacity != 0) SetCapacity(_saves.StackCapacity);
            else _saves.SetCapacity(first.Capacity);
        }
        RaiseLoaded();
    }

    protected override void TakeSpeed(int level, float value)
    {
        _saves.SetSpeedLevel(level);
        _saves.SetSpeed(value);
        SetSpeed(value);
    }

    protected override void TakeCapacity(int level, int value)
    {
        _saves.SetCapacityLevel(level);
        _saves.SetCapacity(value);
        SetCapacity(value);
    }

    protected override void SaveRecord() => _saves.Save();

    private void SetSpeed(float value)
    {
        foreach (var assistant in _assistants) assistant.ChangeSpeed(value);
    }

    private void SetCapacity(int value)
    {
        foreach (var assistant in _assistants) assistant.ChangeCapacity(value);
    }
}
