/*
 * Holds the plain values nested inside AssistantsSaves, which forwards its reads and writes here.
 * A new instance is all zeros, and AssistantsSavePresenter takes a zero speed or capacity as not
 * stored yet.
 */
using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>The assistants' progression; setters assign without checks.</summary>
[Serializable]
public class AssistantStats
{
    [SerializeField] private float _speed;
    [SerializeField] private int _capacity;
    /// <summary>
    /// Level and value are stored separately, so an upgrade sets both, as TakeCapacity does.
    /// </summary>
    [SerializeField] private int _capacityLevel;
    [SerializeField] private int _speedLevel;
    [SerializeField] private int _count;

    public float Speed => _speed;
    public int Capacity => _capacity;
    public int CapacityLevel => _capacityLevel;
    public int SpeedLevel => _speedLevel;
    public int Count => _count;

    public void SetSpeed(float value) => _speed = value;
    public void SetCapacity(int value) => _capacity = value;
    public void SetCapacityLevel(int value) => _capacityLevel = value;
    public void SetSpeedLevel(int value) => _speedLevel = value;
    public void SetCount(int value) => _count = value;
}
