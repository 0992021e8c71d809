namespace Pitlane.Engine;

/// <summary>
/// Animation parameters of a character or object: floats, bools and triggers by name, for whoever
/// draws or poses it (the procedural pose reads "Speed", "StartCarrying", "StopCarrying"). Parameters
/// exist from their first set; reading an unknown one gives 0 / false. A trigger stays set until
/// somebody consumes it (<see cref="ConsumeTrigger"/> returns true once) or resets it.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();

    /// <summary>Playback speed multiplier for whoever animates from these parameters.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised after a parameter's value changed (a trigger when it is set), with its name.</summary>
    public event Action<string>? ParameterChanged;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value) return;
        _floats[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => SetFloat(name, value);
    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        ParameterChanged?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>True once per set: reads and clears the trigger.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public bool HasParameter(string name) => _floats.ContainsKey(name) || _bools.ContainsKey(name) || _triggers.Contains(name);
}
