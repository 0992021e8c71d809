/*
 * Turns lifecycle calls into "Id.Call" strings, so that a test can compare the exact order of
 * calls across several behaviours sharing one Journal.
 */
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "r";
    public Action<Recorder>? OnUpdate { get; set; }
    public Action<Recorder>? OnStart { get; set; }
    public Action<Recorder>? OnAwake { get; set; }
    /// <summary>
    /// Off by default, because the number of physics steps depends on the frame times and would
    /// clutter the expected journals.
    /// </summary>
    public bool RecordFixed { get; set; }

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    /// <summary>
    /// The note is written before the hook runs, so whatever the hook causes is journalled after
    /// it.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() { if (RecordFixed) Note("FixedUpdate"); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnReuse() => Note("OnReuse");
    protected override void OnPutBack() => Note("OnPutBack");
}
