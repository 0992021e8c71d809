/*
 * Wraps one AssistantStats as a record stored under the given guid, forwarding reads and writes to
 * it. AssistantsSavePresenter loads it in Start and calls Save after changes.
 */
using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>The assistants' stored progression. Setters only assign; the owner decides when to save.</summary>
[Serializable]
public class AssistantsSaves : SavedObject<AssistantsSaves>
{
    /// <summary>
    /// Created up front so the properties read zeros before Load or when nothing is stored.
    /// </summary>
    [SerializeField] private AssistantStats _stats = new();

    public AssistantsSaves(string guid) : base(guid)
    {
    }

    public float Speed => _stats.Speed;
    public int StackCapacity => _stats.Capacity;
    public int CapacityLevel => _stats.CapacityLevel;
    public int SpeedLevel => _stats.SpeedLevel;
    public int Count => _stats.Count;

    public void SetSpeed(float value) => _stats.SetSpeed(value);
    public void SetCapacity(int value) => _stats.SetCapacity(value);
    public void SetCapacityLevel(int value) => _stats.SetCapacityLevel(value);
    public void SetSpeedLevel(int value) => _stats.SetSpeedLevel(value);
    public void SetCount(int value) => _stats.SetCount(value);

    /// <summary>
    /// Replaces the whole stats object, so values set before Load are lost; a text without stats
    /// gives zeros.
    /// </summary>
    protected override void OnLoad(AssistantsSaves loadedObject) => _stats = loadedObject._stats ?? new AssistantStats();
}
