using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Makes copies of an item template into a stack and counts what it made and has not yet handed out.
/// Its timer only drives a ring over the creator; nothing waits for it.
/// </summary>
public abstract class ItemCreator : Behaviour
{
    /// <summary>The stack the creator works on (a processor's input, a truck's cargo).</summary>
    protected internal StackPresenter? StackPresenter;

    protected internal StackableObjectTemplate? Template;

    /// <summary>Items one creation step makes.</summary>
    protected internal int CreatingItemCount;

    protected readonly Timer Timer = new();

    /// <summary>Items created and not yet handed out.</summary>
    protected int ItemsCount;

    protected bool StackIsFull;

    public ITimer ITimer => Timer;

    public bool IStackIsFull => StackIsFull;

    public int CreatedItemsCount => ItemsCount;

    protected override void OnValidate()
    {
        Require(StackPresenter, nameof(StackPresenter));
        Require(Template, nameof(Template));
    }

    protected override void Update() => Timer.Tick(Time.DeltaTime);

    // Its items' pool is built ahead of play, up to what the scene's stacks can hold at once.
    protected override void Start()
    {
        if (Template is not null) StackRoom.Of(GameObject.Runtime).Supply(Template);
    }

    /// <summary>How many of <paramref name="count"/> still fit under the stack's capacity.</summary>
    public int CalculateCreatedItemsCount(int count)
    {
        var capacity = StackPresenter!.Capacity;
        return ItemsCount + count > capacity ? capacity - ItemsCount : count;
    }

    /// <summary>Creates items at the position of <paramref name="transmittingObject"/>.</summary>
    public abstract void CreateItems(int count, Transform transmittingObject);
}
