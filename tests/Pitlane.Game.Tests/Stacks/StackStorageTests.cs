/*
 * Checks StackStorage, the ordered pile behind a stack, apart from views and animation. Adding
 * depends on two conditions, a count below capacity and a mask that accepts the item's layer, and
 * the tests take these separately. They also pin that events follow the change, that refused calls
 * leave the pile as it was, and that items are matched by identity. Item() and Storage() build the
 * inputs, with a mask that accepts all layers unless a test narrows it.
 */
using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Stacks;

public sealed class StackStorageTests
{
    /// <summary>
    /// Item() creates game objects without passing a runtime, so this one exists to host them.
    /// </summary>
    private readonly Runtime _runtime = new();

    private StackableObject Item(int layer) => new(new GameObject($"item{layer}").Transform, layer, Vector3.Zero);

    /// <summary>
    /// A mask of -1 has all 32 bits set and so accepts any layer.
    /// </summary>
    private static StackStorage Storage(int capacity, int mask = -1) => new(capacity, new StackableLayerMask(mask));

    [Theory]
    [InlineData(0, -1, 0, false)]          // no room
    [InlineData(3, 0, 0, false)]           // mask accepts nothing
    [InlineData(3, 0b10, 1, true)]
    [InlineData(3, 0b10, 2, false)]
    [InlineData(3, 0b10, 33, true)]        // only the low five bits count: 33 reads as 1
    [InlineData(3, 1 << 31, -1, true)]     // -1 & 31 = 31
    [InlineData(3, -1, 31, true)]
    public void CanAdd_needs_room_and_an_accepted_layer(int capacity, int mask, int layer, bool expected)
    {
        Assert.Equal(expected, Storage(capacity, mask).CanAdd(layer));
    }

    [Fact]
    public void Add_appends_on_top_and_reports_after_the_change()
    {
        var storage = Storage(3);
        var counts = new List<int>();
        // The handler reads the count while the event is being raised. Seeing 1 and then 2 shows
        // the item is already stored; an event raised too early would give 0 and 1.
        storage.Added += s => counts.Add(storage.Count);
        var a = Item(1);
        var b = Item(2);
        storage.Add(a);
        storage.Add(b);
        Assert.Equal([a, b], storage.Data);
        Assert.Equal([1, 2], counts);
    }

    [Theory]
    [InlineData(1, -1, 1)]    // full
    [InlineData(5, 0b100, 1)] // refused kind
    public void Add_refused_throws_and_changes_nothing(int capacity, int mask, int prefill)
    {
        var storage = Storage(capacity, mask);
        // The prefill uses layer 2, which both masks accept. The layer 0 item is then refused for
        // lack of room in the first case, and by the mask in the second, where four places are
        // free.
        for (var i = 0; i < prefill; i++) storage.Add(Item(2));
        var raised = 0;
        storage.Added += _ => raised++;
        var error = Assert.Throws<InvalidOperationException>(() => storage.Add(Item(0)));
        Assert.Equal("stackable can't be added", error.Message);
        Assert.Equal(prefill, storage.Count);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Remove_by_identity_takes_the_first_occurrence_and_refuses_strangers()
    {
        var storage = Storage(5);
        var a = Item(1);
        var b = Item(1);
        storage.Add(a);
        storage.Add(b);
        // The same object may be stored twice. Removing it from [a, b, a] takes the entry at index
        // 0 and leaves [b, a].
        storage.Add(a);
        StackableObject? removed = null;
        storage.Removed += s => removed = s;

        storage.Remove(a);
        Assert.Same(a, removed);
        Assert.Equal([b, a], storage.Data);

        removed = null;
        // This item has the same layer as the stored ones but is another object, so it counts as a
        // stranger.
        var error = Assert.Throws<InvalidOperationException>(() => storage.Remove(Item(1)));
        Assert.Equal("stackable not in stack", error.Message);
        Assert.Null(removed);
        Assert.Equal(2, storage.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)] // == Count
    public void RemoveAt_outside_the_pile_names_index(int index)
    {
        var storage = Storage(5);
        for (var i = 0; i < 3; i++) storage.Add(Item(i));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => storage.RemoveAt(index));
        Assert.Equal("index", error.ParamName);
        Assert.Equal(3, storage.Count);
    }

    [Fact]
    public void RemoveAt_last_index_returns_the_newest()
    {
        var storage = Storage(5);
        var items = new[] { Item(1), Item(2), Item(3) };
        foreach (var item in items) storage.Add(item);
        StackableObject? reported = null;
        storage.Removed += s => reported = s;
        Assert.Same(items[2], storage.RemoveAt(2));
        Assert.Same(items[2], reported);
        Assert.Equal(items[..2], storage.Data);
    }

    [Fact]
    public void Lowering_capacity_keeps_items_and_blocks_adds_until_enough_have_left()
    {
        var storage = Storage(5);
        for (var i = 0; i < 5; i++) storage.Add(Item(1));
        // With five items and a capacity of 2, four removals are needed. At a count of 2 the add
        // is still refused, because 2 is not below 2.
        storage.ChangeCapacity(2);
        Assert.Equal(5, storage.Count);
        Assert.Equal(2, storage.Capacity);
        // Room means count below capacity: the pile must shrink to one before it takes another.
        while (storage.Count > 1)
        {
            Assert.False(storage.CanAdd(1));
            storage.RemoveAt(0);
        }
        Assert.True(storage.CanAdd(1));
    }

    [Fact]
    public void Contains_by_layer_is_exact_and_by_object_uses_identity()
    {
        // Layer 33 would pass CanAdd under this mask, since 33 & 31 = 1, but Contains compares the
        // unmasked number.
        var storage = Storage(3, 0b10);
        var held = Item(1);
        storage.Add(held);

        Assert.True(storage.Contains(1));
        Assert.False(storage.Contains(33)); // exact layer, not the masked one
        Assert.True(storage.Contains(held));
        Assert.False(storage.Contains(Item(1)));
    }

    [Fact]
    public void Holding_any_of_a_mask_follows_every_add_and_removal()
    {
        var storage = Storage(5);
        var tyre = Item(1);
        var oil = Item(33);   // reads as layer 1 as well
        var paint = Item(31);
        storage.Add(tyre);
        storage.Add(oil);
        storage.Add(paint);
        // The pile covers bits 1 and 31. The last mask, 0b101, asks for layers 0 and 2, which
        // nothing here has.
        Assert.Equal((true, true, false), (storage.ContainsAnyOf(new(0b10)), storage.ContainsAnyOf(new(1 << 31)), storage.ContainsAnyOf(new(0b101))));
        // The oil still occupies bit 1 after the tyre has gone, so clearing the bit on the first
        // removal would give a wrong answer.
        storage.Remove(tyre);
        Assert.True(storage.ContainsAnyOf(new(0b10)));
        // The pile is now [oil, paint], so index 0 is the oil, the last item on bit 1.
        storage.RemoveAt(0);
        Assert.False(storage.ContainsAnyOf(new(0b10)));
        Assert.True(storage.ContainsAnyOf(new(-1)));
        storage.Clear();
        Assert.False(storage.ContainsAnyOf(new(-1)));
        Assert.True(storage.HasRoom);
    }

    [Fact]
    public void Mask_is_a_value_copy()
    {
        var mask = new StackableLayerMask(0b1);
        var storage = new StackStorage(2, mask);
        // Only the local mask changes here. The storage keeps the 0b1 it was built with and still
        // accepts layer 0.
        mask.ChangeValue(0);
        Assert.True(storage.CanAdd(0));
        Assert.Equal(0, mask.Value);
        Assert.False(mask.ContainsLayer(0));
    }
}
