using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// A scene component that owns a persisted record. Its <see cref="GUID"/> is set when the scene is
/// authored, never by code, and is the key of that record; keys must be unique in the store.
/// </summary>
public abstract class GUIDComponent : Behaviour
{
    internal string _guid = "";

    public string GUID => _guid;

    // An empty key would make every such component share one stored record.
    protected override void OnValidate() => Require(string.IsNullOrEmpty(_guid) ? null : _guid, "_guid");
}
