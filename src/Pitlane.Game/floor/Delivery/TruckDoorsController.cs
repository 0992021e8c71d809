using System.Numerics;
using Pitlane.Engine;

namespace Assets.Source.Delivery;

/// <summary>
/// Swings the truck's rear doors open when it stands at the unload point and shut when it sets off to
/// load. The transfer zone's trigger comes on once the doors are fully open and goes off once they are
/// shut again. The truck reports its arrival every frame it stands there; the doors start opening on
/// the first of those reports only, which keeps the trigger's <c>_time</c> delay and saves a tween per frame.
/// </summary>
public class TruckDoorsController : Behaviour
{
    internal DeliveryTruckMover? _truckMover;
    internal GameObject? _unloadTrigger;
    internal Transform? _leftDoor;
    internal Transform? _rightDoor;
    internal float _openDoorYRotationValue;
    internal float _time;

    private Action? _onOpened;
    private Action? _onClosed;
    private bool _openingOrOpen;

    /// <summary>True from the first arrival report until the truck sets off again.</summary>
    public bool IsOpening => _openingOrOpen;

    protected override void OnValidate()
    {
        Require(_truckMover, "_truckMover");
        Require(_unloadTrigger, "_unloadTrigger");
        Require(_leftDoor, "_leftDoor");
        Require(_rightDoor, "_rightDoor");
    }

    protected override void Awake()
    {
        _onOpened = () => _unloadTrigger!.SetActive(true);
        _onClosed = () => _unloadTrigger!.SetActive(false);
    }

    protected override void OnEnable()
    {
        _truckMover!.UnloadPointReached += Open;
        _truckMover.MoveToLoad += Close;
    }

    protected override void OnDisable()
    {
        _truckMover!.UnloadPointReached -= Open;
        _truckMover.MoveToLoad -= Close;
    }

    private void Open()
    {
        if (_openingOrOpen) return;
        _openingOrOpen = true;
        Swing(_openDoorYRotationValue, _onOpened!);
    }

    private void Close()
    {
        _openingOrOpen = false;
        Swing(0f, _onClosed!);
    }

    private void Swing(float yAngle, Action whenDone)
    {
        var left = _leftDoor!;
        var right = _rightDoor!;
        left.KillTweens();
        right.KillTweens();
        // Nothing keeps the swings: recyclable, or each one would take a turn tween from the
        // runner's pool for good and leave the stacks' item turns to make new ones.
        left.TweenLocalRotate(new Vector3(0f, yAngle, 0f), _time).SetRecyclable();
        right.TweenLocalRotate(new Vector3(0f, -yAngle, 0f), _time).OnComplete(whenDone).SetRecyclable();
    }
}
