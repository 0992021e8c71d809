namespace Tarvo.IdleGame;

/// <summary>A stack that stands in the level (a storage shelf); found by its type.</summary>
public class StorageStackPresenter : StackPresenter
{
}
