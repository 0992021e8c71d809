using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Delivery;

/// <summary>
/// Fills the truck's cargo at the load point: each frame the truck stands there it makes
/// <see cref="ItemCreator.CreatingItemCount"/> parts (fewer if the cargo would overflow) until it is
/// full. Parts taken out through the transfer zone are counted off again.
/// </summary>
public class DeliveryObjectCreator : ItemCreator
{
    internal Transform? _spawnPosition;
    internal ObjectTransferZone? _objectTransferZone;
    internal float _timeBetweenSpawnItem;
    internal DeliveryTruckMover? _truckMover;

    public StackPresenter Presenter => StackPresenter!;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_spawnPosition, "_spawnPosition");
        Require(_objectTransferZone, "_objectTransferZone");
        Require(_truckMover, "_truckMover");
    }

    protected override void OnEnable()
    {
        _truckMover!.LoadPointReached += OnLoadPointReached;
        _objectTransferZone!.Transfered += OnTransfered;
    }

    protected override void OnDisable()
    {
        _truckMover!.LoadPointReached -= OnLoadPointReached;
        _objectTransferZone!.Transfered -= OnTransfered;
    }

    public override void CreateItems(int count, Transform transmittingObject)
    {
        for (var i = 0; i < count; i++)
        {
            ItemsCount++;
            var item = Template!.Instantiate(transmittingObject.Position);
            StackPresenter!.AddToStack(item.Stackable);
        }
    }

    private void OnLoadPointReached()
    {
        CreateItems(CalculateCreatedItemsCount(CreatingItemCount), _spawnPosition!);
        if (ItemsCount == StackPresenter!.Capacity) StackIsFull = true;
        else Timer.Start(_timeBetweenSpawnItem);
    }

    private void OnTransfered()
    {
        ItemsCount--;
        if (!StackIsFull) return;
        StackIsFull = false;
        Timer.Start(_timeBetweenSpawnItem);
    }
}
