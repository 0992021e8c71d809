using Pitlane.Engine;

/// <summary>
/// The starting cash laid out in the level. It counts, in the preferences, how many of its pieces were
/// ever collected, and on a later run leaves out that many, from the front of the heap.
/// </summary>
public class StartMoney : Behaviour
{
    public const string StartDeactivatingMoneyKey = "StartDeactivatingMoneyKey";

    internal Money[] _heap = [];

    /// <summary>Where the count of taken pieces is stored: the game's one key unless the garage keeps its own.</summary>
    internal string _saveKey = StartDeactivatingMoneyKey;

    private Action? _onCollected;

    protected override void Awake()
    {
        _onCollected = OnPieceCollected;
        // At creation, so a taken piece never shows for a frame.
        var taken = Math.Clamp(Preferences.Current.GetInt(_saveKey), 0, _heap.Length);
        for (var i = 0; i < taken; i++) _heap[i].GameObject.SetActive(false);
    }

    protected override void OnValidate()
    {
        foreach (var piece in _heap) Require(piece, "_heap");
    }

    protected override void OnEnable()
    {
        foreach (var piece in _heap) piece.Collected += _onCollected;
    }

    protected override void OnDisable()
    {
        foreach (var piece in _heap) piece.Collected -= _onCollected;
    }

    private void OnPieceCollected()
    {
        var store = Preferences.Current;
        store.SetInt(_saveKey, store.GetInt(_saveKey) + 1);
    }
}
