using Pitlane.Engine;

/// <summary>
/// The starting cash laid out in the level. It counts, in the preferences, how many of its pieces were
/// ever collected, and on a later run leaves out that many, from the front of the heap.
/// </summary>
public class StartMoney : Behaviour
{
    public const string StartDeactivatingMoneyKey = "StartDeactivatingMoneyKey";

    internal Money[] _heap = [];

    private Action? _onCollected;

    protected override void Awake()
    {
        _onCollected = OnPieceCollected;
        // At creation, so a taken piece never shows for a frame.
        var taken = Math.Clamp(Preferences.Current.GetInt(StartDeactivatingMoneyKey), 0, _heap.Length);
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
        store.SetInt(StartDeactivatingMoneyKey, store.GetInt(StartDeactivatingMoneyKey) + 1);
    }
}
