/*
 * Unlocking swaps the optional cover for the map root and returns that root; onLoad is ignored, so
 * a replayed purchase takes the same path as a new one. Separately, while enabled, the component
 * listens to its own zones and room and tallies their unlock events in memory.
 */
using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>Unlocks an area of the map: switches its root on (and an optional cover off).</summary>
public class UnlockableMapZone : UnlockableObject
{
    internal GameObject? _mapRoot;
    internal GameObject? _objectForTurnOff;
    internal NormalBuyZonePresenter[] _buyZones = [];
    internal int _levelId;
    internal RoomBuyZone? _room;

    // Bookkeeping of the area's own zones; nothing reads it yet.
    private bool _isUnlockRoom;
    private int _counter;

    internal int UnlockedZoneCount => _counter;
    internal bool IsRoomUnlocked => _isUnlockRoom;

    public override GameObject Unlock(GameObject parent, bool onLoad, string guid)
    {
        _objectForTurnOff?.SetActive(false);
        _mapRoot!.SetActive(true);
        return _mapRoot;
    }

    protected override void OnEnable()
    {
        foreach (var zone in _buyZones) zone.Unlocked += OnZoneUnlocked;
        if (_room is not null) _room.Unlocked += OnRoomUnlocked;
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable: a handler left attached would count one unlock twice after the
        // next enable.
        foreach (var zone in _buyZones) zone.Unlocked -= OnZoneUnlocked;
        if (_room is not null) _room.Unlocked -= OnRoomUnlocked;
    }

    /// <summary>
    /// Only the root is required, since Unlock dereferences it unchecked; cover and room may be
    /// absent.
    /// </summary>
    protected override void OnValidate() => Require(_mapRoot, "_mapRoot");

    private void OnZoneUnlocked(BuyZonePresenter zone) => _counter++;

    private void OnRoomUnlocked(BuyZonePresenter room) => _isUnlockRoom = true;
}
