using Assets.Source.Spots;
using Tarvo.IdleGame;

/// <summary>Holds repair spots and a bag for a failed-order path that is not wired; it never fires.</summary>
public class OrderFailedTransition : MechanicTransition
{
    internal List<RepairSpot> _repairSpots = new();
    internal PlayerStackPresenter? _bag;

    public IReadOnlyList<RepairSpot> RepairSpots => _repairSpots;
    public PlayerStackPresenter? Bag => _bag;
}
