/*
 * Tests the player's walking and the empty-hand flag on a bare square of floor. The constructor
 * wires a joystick, an agent, a carrying stack and the mover together, and collects the mover's
 * stop and run events in lists. The tests then press the stick or change the stack, run frames,
 * and compare the lists with the walker's position, rotation and hand state.
 */
using System.Numerics;
using Assets.Source.Player;
using Assets.Source.Stack;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;

namespace Pitlane.Game.Tests.Floor;

public sealed class WalkerTests
{
    private readonly StackScene _scene = new();
    private readonly PlayerMover _walker;
    private readonly StackPresenter _hands;
    private readonly List<bool> _stops = new();
    private readonly List<(Vector2 Direction, bool EmptyHand)> _runs = new();

    public WalkerTests()
    {
        _scene.Host.Runtime.GetSystem<NavigationSystem>().Mesh.AddRegion(NavRegion.Rectangle(new Vector2(-20f), new Vector2(20f)));
        var stick = new GameObject("stick").AddComponent<VirtualJoystick>(j => j.Radius = 80f);
        var figure = new GameObject("walker");
        _hands = _scene.Stack<PlayerStackPresenter, BoxStackView>(5, owner: figure);
        figure.AddComponent<HandStateHandler>(h => h._stackView = _hands.View);
        var agent = figure.AddComponent<NavMeshAgent>();
        _walker = figure.AddComponent<PlayerMover>(m =>
        {
            m._joystick = stick;
            m._agent = agent;
        });
        // Subscribed before the first frame runs, so the counts cover each physics step from the
        // start.
        _walker.Stoped += _stops.Add;
        _walker.Runnig += (d, e) => _runs.Add((d, e));
    }

    [Fact]
    public void A_released_stick_reports_a_stop_every_physics_step_and_a_held_one_walks_a_fixed_step_turning_gradually()
    {
        _scene.Run(150);
        Assert.InRange(_stops.Count, 124, 126); // 2.5 s of 0.02 s steps
        Assert.Empty(_runs);

        var press = new Vector2(270f, 480f);
        _scene.Host.PointerDown(press);
        _scene.Run(1);
        // A drag of 160 is twice the stick's radius of 80, so the direction is expected at its
        // full length of 1.
        _scene.Host.PointerMove(press + new Vector2(160f, 0f));
        _scene.Run(1);
        var stops = _stops.Count;
        var from = _walker.Transform.Position;
        // Three frames last 0.05 s, or 2.5 physics steps of 0.02 s. The number of steps therefore
        // varies, and the distance is checked against the steps counted.
        _scene.Run(3);
        var steps = _runs.Count;
        Assert.InRange(steps, 2, 4);
        Assert.Equal(stops, _stops.Count);
        Assert.Equal(from.X + steps * PlayerMover.Speed, _walker.Transform.Position.X, 3);
        Assert.All(_runs, r => Assert.Equal((new Vector2(1f, 0f), true), r));
        // 20 % of the way per step from facing +Z to facing +X: partway after a few steps, there after many.
        var yaw = _walker.Transform.Rotation.EulerAngles().Y;
        // Covering 20 % of the remaining angle leaves 90 × 0.8² = 57.6 degrees after two steps, a
        // yaw of 32.4. After four steps the yaw is about 53.
        Assert.InRange(yaw, 20f, 80f);
        _scene.Run(60);
        Assert.Equal(90f, _walker.Transform.Rotation.EulerAngles().Y, 0);
    }

    [Fact]
    public void The_hands_are_empty_until_the_first_item_lands_and_again_when_the_last_one_leaves()
    {
        Assert.True(_walker.IsEmptyHand);
        var item = _scene.Item(1, Vector3.Zero);
        _hands.AddToStack(item);
        // The item flies to the hands first, and the flag changes when it lands. Removal further
        // down shows at once, with no frame run in between.
        _scene.Run(12);
        Assert.False(_walker.IsEmptyHand);
        _hands.RemoveFromStack(item);
        Assert.True(_walker.IsEmptyHand);
    }
}
