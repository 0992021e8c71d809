using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Stacks;

/// <summary>
/// Items come from pools, and so do the cars that take them away. An item's entry (what the stacks
/// list) serves its next life only when no stack still lists the last one.
/// </summary>
public sealed class PooledItemTests
{
    private readonly StackScene _scene = new();

    // A pooled holder with a stack of its own, as a car is.
    private static readonly Template Holder = new("holder", root =>
    {
        var container = new GameObject(root.Runtime, "container", root.Transform).Transform;
        var view = root.AddComponent<BoxStackView>(v => v._container = container);
        root.AddComponent<StackPresenter>(p =>
        {
            p._view = view;
            p._capacity = 2;
            p._stackableTypes = new StackableLayerMask(-1);
        });
    });

    [Fact]
    public void An_item_that_left_with_its_holder_keeps_its_entry_and_one_a_live_stack_still_lists_gets_a_new_one()
    {
        var runtime = _scene.Host.Runtime;
        var holder = runtime.InstantiatePooled(Holder).GetComponent<StackPresenter>()!;
        var item = StackScene.Items[0].Instantiate(default);
        var entry = item.Stackable;
        holder.AddToStack(entry);
        _scene.Run(20);
        Assert.Same(holder.View!.Container, item.Transform.Parent);

        // The holder goes back to its pool with the item under it: both rest, and nothing lists the item.
        EngineObject.Destroy(holder.GameObject);
        _scene.Run(3);
        Assert.True(item.IsDestroyed);
        Assert.Equal(0, holder.Count);
        Assert.Equal(0, entry.ListedBy);

        var again = StackScene.Items[0].Instantiate(default);
        Assert.Same(item, again);
        Assert.Same(entry, again.Stackable);

        // Destroyed while a live stack still lists it: the next life must not be found in that stack.
        var live = _scene.Box(4);
        live.AddToStack(entry);
        _scene.Run(20);
        EngineObject.Destroy(again.GameObject);
        _scene.Run(3);
        var third = StackScene.Items[0].Instantiate(default);
        Assert.Same(item, third);
        Assert.NotSame(entry, third.Stackable);
        Assert.False(live.CanRemoveFromStack(third.Stackable));
        Assert.Equal(1, live.Count);
        var other = _scene.Box(4);
        other.AddToStack(third.Stackable);
        Assert.Equal((1, 1), (live.Count, other.Count));
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void A_supplied_items_pool_is_built_up_to_the_room_of_the_stacks_in_being_when_that_room_grows()
    {
        var runtime = _scene.Host.Runtime;
        var room = StackRoom.Of(runtime);
        var pool = runtime.Pool(StackScene.Items[1].Template);
        var takesOne = _scene.Box(3, mask: 1 << 1);
        _scene.Box(5, mask: 1 << 2); // another layer: no room for this item
        var holder = runtime.InstantiatePooled(Holder).GetComponent<StackPresenter>()!; // takes every layer, 2
        room.Supply(StackScene.Items[1]);
        _scene.Run(1);
        Assert.Equal(3 + 2, room.RoomFor(1));
        Assert.Equal(3 + 2 + StackRoom.RestingCopies, pool.Built);

        // A pooled holder resting in its pool still counts: it comes back with its stack.
        EngineObject.Destroy(holder.GameObject);
        _scene.Run(3);
        Assert.Equal(5, room.RoomFor(1));

        // An upgrade grows the room, and the pool with it, by the end of that frame; handing out the
        // whole room then builds nothing more.
        takesOne.ChangeCapacity(6);
        _scene.Run(1);
        Assert.Equal(6 + 2 + StackRoom.RestingCopies, pool.Built);
        for (var i = 0; i < 6; i++) takesOne.AddToStack(StackScene.Items[1].Instantiate(default).Stackable);
        _scene.Run(20);
        Assert.Equal(6 + 2 + StackRoom.RestingCopies, pool.Built);

        // A stack destroyed for good gives its room back.
        EngineObject.Destroy(takesOne.GameObject);
        _scene.Run(1);
        Assert.Equal(2, room.RoomFor(1));

        // A bottomless stack counts its whole room, but the pool is built ahead only so far, and a
        // frame builds only so many.
        var before = pool.Built;
        _scene.Box(100_000, mask: 1 << 1);
        _scene.Run(1);
        Assert.Equal(100_000 + 2, room.RoomFor(1));
        Assert.Equal(before + StackRoom.BuiltPerFrame, pool.Built);
        _scene.Run(StackRoom.MostBuiltAhead / StackRoom.BuiltPerFrame + 1);
        Assert.Equal(StackRoom.MostBuiltAhead, pool.Built);
        Assert.Empty(_scene.Errors);
    }
}
