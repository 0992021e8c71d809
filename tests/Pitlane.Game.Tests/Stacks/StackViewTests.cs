/*
 * Checks stack presenters together with their views: where items come to rest, when events are
 * raised and what a removal does to the rest. AddToStack stores an item at once and starts its
 * flight to a place under the view's container; AddedToStorage marks the first moment and Added
 * the landing. Tests therefore step frames through StackScene before they look at positions, and
 * check without stepping when they mean the immediate effect. The box, row and carrier views
 * differ in how they place items and whether they close gaps.
 */
using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Stacks;

public sealed class StackViewTests
{
    private readonly StackScene _scene = new();

    /// <summary>
    /// The expected places fill columns along X, then rows along Z, then levels along Y, so a level
    /// holds x * z items. In the last case a level holds 3 * 1 = 3, so index 4 is level 1, column
    /// 1, row 0: (1 * 0.5, 1 * 0.25, 0).
    /// </summary>
    public static TheoryData<int, int, int, float, float, float, int, Vector3> BoxCases => new()
    {
        { 1, 1, 1, 1f, 1f, 1f, 2, new Vector3(0, 2, 0) },        // a single column grows upward
        { 2, 1, 3, 1f, 0.5f, 1f, 7, new Vector3(1, 0.5f, 0) },   // column 1, row 0, level 1
        { 2, 1, 3, 1f, 0.5f, 1f, 5, new Vector3(1, 0, 2) },      // last of the first level
        { 3, 9, 1, 0.5f, 0.25f, 2f, 4, new Vector3(0.5f, 0.25f, 0) }, // Y of the size is not a limit
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Box_layout_places_index_by_column_row_level(int x, int y, int z, float dx, float dy, float dz, int index, Vector3 expected)
    {
        var stack = _scene.Box(20, configure: v =>
        {
            v._size = (x, y, z);
            v._distanceBetweenObjects = new Vector3(dx, dy, dz);
        });
        // Items start at (5, 5, 5), away from the expected places, so an item that was never moved
        // would fail.
        for (var i = 0; i <= index; i++) stack.AddToStack(_scene.Item(1, new Vector3(5, 5, 5)));
        // Twenty frames outlast the nine-frame flight, so the positions read next are final.
        _scene.Run(20);
        Assert.Equal(expected, StackScene.Positions(stack)[index]);
    }

    [Fact]
    public void Items_fly_in_turned_and_Added_comes_when_they_land()
    {
        var stack = _scene.Box(5);
        var fills = 0;
        var events = new List<string>();
        stack.View!.Fill += () => fills++;
        stack.AddedToStorage += () => events.Add($"stored {stack.Count}");
        stack.Added += s => events.Add($"landed {Time.FrameCount}");

        var start = Time.FrameCount;
        for (var i = 0; i < 3; i++) stack.AddToStack(_scene.Item(1, new Vector3(4, 0, 0)));
        // No frame has run yet, so these come from the AddToStack calls themselves, with the count
        // already raised.
        Assert.Equal(["stored 1", "stored 2", "stored 3"], events);
        // Three adds raise Fill once, as only the first of them finds the view empty.
        Assert.Equal(1, fills);
        Assert.True(stack.View.IsFill);

        _scene.Run(12); // 0.15 s is 9 frames at 60 fps
        Assert.Equal(6, events.Count);
        // A landing may fall on frame 9 or 10, which leaves one frame for rounding in the summed
        // time steps.
        Assert.All(events.Skip(3), e => Assert.InRange(int.Parse(e.Split(' ')[1]) - start, 9, 10));
        Assert.Equal([Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 2, 0)], StackScene.Positions(stack));
        foreach (var item in stack.Data)
        {
            Assert.Same(stack.View.Container, item.View.Parent);
            // The dot product of two unit quaternions nears 1 as the rotations agree. The 90
            // degrees about Y come from the item's template.
            Assert.True(Quaternion.Dot(VectorMath.Euler(0, 90, 0), item.View.LocalRotation) > 0.9999f);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_optional_punch_and_jump_play_during_the_flight_and_leave_the_item_in_place(bool punch, bool jump)
    {
        var stack = _scene.Box(5, configure: v =>
        {
            v._scalePunch = new StackView.FloatSetting(punch, 1.1f);
            v._jumpPower = new StackView.FloatSetting(jump, 2f);
        });
        var item = _scene.Item(1, new Vector3(2, 0, 0));
        stack.AddToStack(item);
        var maxScale = 0f;
        var maxHeight = 0f;
        // The peaks are sampled frame by frame, because scale and height are back to normal once
        // the item has landed.
        for (var frame = 0; frame < 9; frame++)
        {
            _scene.Run(1);
            maxScale = MathF.Max(maxScale, item.View.LocalScale.X);
            maxHeight = MathF.Max(maxHeight, item.View.LocalPosition.Y);
        }
        _scene.Run(3);
        Assert.Equal(punch, maxScale > 1.05f);
        // The item starts and ends at height 0, so a height above 0.5 can only come from the jump.
        Assert.Equal(jump, maxHeight > 0.5f);
        Assert.Equal(Vector3.One, StackScene.Round(item.View.LocalScale));
        Assert.Equal(Vector3.Zero, StackScene.Round(item.View.LocalPosition));
    }

    [Fact]
    public void Removing_from_a_row_closes_the_gap_keeping_order()
    {
        var stack = _scene.Stack<StackPresenter, HorizontalStackView>(5, configureView: v => v._space = 0.5f);
        var items = Enumerable.Range(0, 3).Select(_ => _scene.Item(1)).ToArray();
        foreach (var item in items) stack.AddToStack(item);
        _scene.Run(12);
        Assert.Equal([Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(1f, 0, 0)], StackScene.Positions(stack));

        stack.RemoveAt(1);
        // The third item slides from 1.0 to 0.5, into the place the second one left.
        _scene.Run(12);
        Assert.Equal([items[0], items[2]], stack.Data);
        Assert.Equal([Vector3.Zero, new Vector3(0.5f, 0, 0)], StackScene.Positions(stack));
        Assert.Null(items[1].View.Parent);
    }

    [Fact]
    public void Removing_from_a_box_relays_the_rest_in_order_and_leaves_the_item_where_it_is()
    {
        // Standing at x = 10 keeps world and local positions apart, so an item that kept only its
        // local position when let go would show up at the origin.
        var stack = _scene.Box(5, position: new Vector3(10, 0, 0));
        var items = Enumerable.Range(0, 3).Select(_ => _scene.Item(1)).ToArray();
        foreach (var item in items) stack.AddToStack(item);
        _scene.Run(12);

        stack.RemoveFromStack(items[0]);
        // Checked before any frame runs: the removed item stays put in the world while the others
        // have yet to move down.
        Assert.Equal(new Vector3(10, 0, 0), StackScene.Round(items[0].View.Position));
        _scene.Run(12);
        Assert.Equal([Vector3.Zero, new Vector3(0, 1, 0)], StackScene.Positions(stack));
    }

    [Fact]
    public void The_carrier_pile_stacks_at_the_origin_and_never_moves_items()
    {
        var stack = _scene.Stack<PlayerStackPresenter, PlayerStackView>(5);
        var items = Enumerable.Range(0, 3).Select(_ => _scene.Item(1, new Vector3(0, 3, 0))).ToArray();
        foreach (var item in items) stack.AddToStack(item);
        _scene.Run(12);
        Assert.All(StackScene.Positions(stack), p => Assert.Equal(Vector3.Zero, p));
        // Moved by hand so that a new layout after the removal would show by pulling the item back
        // to the origin.
        items[1].View.LocalPosition = new Vector3(0, 7, 0);
        stack.RemoveAt(0);
        _scene.Run(12);
        Assert.Equal(new Vector3(0, 7, 0), items[1].View.LocalPosition);
        // The stack still holds two items, but this view lists none of them, which fits its
        // leaving them where they are.
        Assert.Empty(stack.View!.Stackables);
    }

    [Fact]
    public void Empty_marks_the_last_departure_and_a_stranger_removal_repeats_it()
    {
        var stack = _scene.Box(5);
        var view = stack.View!;
        var empties = 0;
        view.Empty += () => empties++;
        stack.AddToStack(_scene.Item(1));
        stack.AddToStack(_scene.Item(1));
        stack.RemoveAt(0);
        Assert.Equal(0, empties);
        stack.RemoveAt(0);
        Assert.Equal(1, empties);
        Assert.False(view.IsFill);

        // Called on the view directly, since the stack would throw for an item it doesn't hold.
        // The view is empty after the call, so Empty is raised again.
        view.Remove(_scene.Item(2));
        Assert.Equal(2, empties);
    }

    [Fact]
    public void An_item_removed_in_flight_lands_first()
    {
        var stack = _scene.Box(5);
        var events = new List<string>();
        stack.Added += _ => events.Add("added");
        stack.Removed += _ => events.Add("removed");
        var item = _scene.Item(1, new Vector3(3, 3, 3));
        stack.AddToStack(item);
        // Two frames are well short of the nine-frame flight, so the item is still in the air when
        // it is removed.
        _scene.Run(2);
        stack.RemoveAt(0);
        Assert.Equal(["added", "removed"], events);
        Assert.Equal(Vector3.Zero, StackScene.Round(item.View.Position)); // completed onto its place, then let go
    }

    [Fact]
    public void Each_landing_reports_its_own_item_once_to_the_stack_it_flew_to()
    {
        var a = _scene.Box(5);
        var b = _scene.Box(5, position: new Vector3(5, 0, 0));
        var landed = new List<string>();
        a.Added += s => landed.Add("a " + s.View.Name);
        b.Added += s => landed.Add("b " + s.View.Name);
        var items = Enumerable.Range(0, 3).Select(_ => _scene.Item(1, new Vector3(2, 0, 0))).ToArray();
        for (var i = 0; i < items.Length; i++) items[i].View.Name = "i" + i;

        foreach (var item in items) a.AddToStack(item);
        _scene.Run(12);
        // Passed on to b, and back to a while still flying to b: each lands in b before it leaves.
        foreach (var item in items)
        {
            a.RemoveFromStack(item);
            b.AddToStack(item);
        }
        // Too short for the flights to b to end, so the removals below must complete them.
        _scene.Run(2);
        foreach (var item in items)
        {
            b.RemoveFromStack(item);
            a.AddToStack(item);
        }
        _scene.Run(12);

        // Three flights of three items give nine landings. A callback left over from an earlier
        // flight would add an entry or name the wrong stack.
        Assert.Equal(["a i0", "a i1", "a i2", "b i0", "b i1", "b i2", "a i0", "a i1", "a i2"], landed);
    }

    [Theory]
    [InlineData(0, -1)]      // full at capacity 0
    [InlineData(3, 0b100)]   // refused kind
    public void A_refused_add_changes_nothing(int capacity, int mask)
    {
        var stack = _scene.Box(capacity, mask);
        var events = 0;
        stack.AddedToStorage += () => events++;
        stack.Added += _ => events++;
        var item = _scene.Item(1, new Vector3(2, 0, 0));
        Assert.Throws<InvalidOperationException>(() => stack.AddToStack(item));
        // Frames are run so that a flight started by mistake would have time to land and raise
        // Added.
        _scene.Run(12);
        Assert.Equal(0, stack.Count);
        Assert.Equal(0, events);
        Assert.False(stack.View!.IsFill);
        Assert.Null(item.View.Parent);
    }

    [Fact]
    public void Bad_removals_leave_stack_and_view_alone()
    {
        var stack = _scene.Box(3);
        var held = _scene.Item(1);
        stack.AddToStack(held);
        var removed = 0;
        stack.Removed += _ => removed++;

        // Index 1 equals the count, the first position outside a pile of one.
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => stack.RemoveAt(1)).ParamName);
        Assert.Equal("stackable not in stack", Assert.Throws<InvalidOperationException>(() => stack.RemoveFromStack(_scene.Item(1))).Message);
        Assert.Equal(0, removed);
        Assert.Equal([held], stack.View!.StackablesView);
        // No frame has run since the add, so the item joins the container when its flight starts,
        // not when it lands.
        Assert.Same(stack.View.Container, held.View.Parent);
    }

    [Fact]
    public void Capacity_changes_reach_presenter_and_storage_together()
    {
        var stack = _scene.Box(1);
        stack.AddToStack(_scene.Item(1));
        Assert.False(stack.CanAddToStack(1));
        stack.ChangeCapacity(2);
        Assert.Equal(2, stack.Capacity);
        // The presenter has a capacity of its own beside the storage's. CanAddToStack would go on
        // refusing if the new value did not reach the storage.
        Assert.Equal(2, stack.Stack.Capacity);
        Assert.True(stack.CanAddToStack(1));
    }
}
