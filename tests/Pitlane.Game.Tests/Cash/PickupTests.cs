/*
 * Covers what happens when the player touches money: the credit, the flight into the player, the
 * return to the pool, and the count of starting pieces taken in earlier runs. Tests put the player
 * on a piece and run a few frames so that a physics step sees the overlap. Credit and save come at
 * once, while the object itself lives on until its flight ends. The starting heap is built by a
 * helper, and its tests pass one scene's store to the next to act as a new run.
 */
using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Cash;

public class PickupTests
{
    // Touched while it still flies out of the cash point, or after it has settled on its pile.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void Touching_a_piece_credits_and_saves_it_at_once_then_it_flies_into_the_player_and_is_gone(float touchAfter)
    {
        var scene = new CashScene(noteAmount: 25);
        scene.SetStoredCash(100);
        scene.Spawner.Spawn(1);
        // A piece drops 0.2 s after Spawn and flies for 0.4 s, so 0.25 s after the drop it is
        // still in the air and after 3 s it has long landed.
        scene.Run(0.2f + touchAfter);
        var piece = Assert.Single(scene.Spawner.Lying);

        scene.Player.Transform.Position = piece.Transform.Position;
        scene.RunFrames(2); // at 60 frames a second one frame in six has no physics step

        var touched = scene.FramesOf("money collected").Single();
        // The balance changes before the pickup is announced, both in the same frame: 100 + 25 =
        // 125.
        Assert.Equal(["cash 125", "money collected"], scene.Events.Where(e => e.Frame == touched).Select(e => e.What));
        Assert.Equal(125, scene.StoredCash);
        Assert.True(piece.IsCollected);
        Assert.Same(scene.Player.Transform, piece.Transform.Parent);
        // The piece stops counting as lying at the touch, before its object is destroyed, so its
        // place is free at once.
        Assert.Equal(0, scene.Spawner.CurrentCount);

        scene.Run(Money.MaxDelay + 0.05f);
        Assert.True(piece.IsDestroyed);
        Assert.Equal(125, scene.Cash.Value);
        Assert.Single(scene.FramesOf("money collected"));
    }

    [Fact]
    public void A_piece_collected_comes_back_from_the_pool_and_lies_flies_and_pays_as_a_fresh_one()
    {
        var scene = new CashScene(noteAmount: 25, maxCount: 1);
        scene.Spawner.Spawn(1);
        scene.Run(3f);
        var first = Assert.Single(scene.Spawner.Lying);
        // The shape is noted before AddAmount makes the piece grow, so it can be compared with the
        // reused piece below.
        var shape = (first.Transform.LocalScale, first.Transform.LocalRotation);
        first.AddAmount(25);   // a full spawner piled a second note onto it, and it grew
        Assert.NotEqual(shape.LocalScale, first.Transform.LocalScale);
        scene.CollectAll();
        scene.Run(1f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(50, scene.Cash.Value);

        scene.Spawner.Spawn(1);
        // 0.25 s is the 0.2 s wait plus 0.05 s of flight, which catches the reused piece in its
        // arc.
        scene.Run(0.25f);
        var again = Assert.Single(scene.Spawner.Lying);
        Assert.Same(first, again);
        Assert.False(again.IsCollected);
        Assert.Equal(25, again.Amount);
        Assert.Same(scene.Spawner.Transform, again.Transform.Parent);
        Assert.True(again.GetComponent<Collider>()!.IsActiveAndEnabled);
        Assert.Equal(shape, (again.Transform.LocalScale, again.Transform.LocalRotation));
        Assert.True(Tweens.IsTweening(again.Transform), "it flies out in its arc again");
        scene.Run(3f);
        Assert.Equal(scene.Spawner._points[1].Position, again.Transform.Position);   // the next drop point in turn
        Assert.Equal(1, scene.Spawner.CurrentCount);

        scene.CollectAll();
        scene.Run(1f);
        // 25 and the added 25 from the first life, then 25 from the second, make 75 in two
        // pickups.
        Assert.Equal(75, scene.Cash.Value);
        Assert.Equal(2, scene.FramesOf("money collected").Length);
        Assert.Equal(0, scene.Spawner.CurrentCount);
    }

    [Fact]
    public void A_player_body_with_two_shapes_collects_a_piece_once()
    {
        var scene = new CashScene(noteAmount: 10);
        // The second shape overlaps the same piece, so one touch can be reported twice, yet only
        // 10 may be credited.
        scene.Player.AddComponent<SphereCollider>(c => c.Radius = 0.6f);
        scene.Spawner.Spawn(1);
        scene.Run(1f);
        scene.Player.Transform.Position = scene.Spawner.Lying[0].Transform.Position;
        scene.RunFrames(3);
        Assert.Equal(10, scene.Cash.Value);
        Assert.Single(scene.FramesOf("money collected"));
    }

    /// <summary>
    /// Lays pieces at x = -10, -13, -16 and so on, clear of the drop points and the waiting player.
    /// The single frame at the end lets StartMoney act on its stored count before the heap is
    /// returned.
    /// </summary>
    private static Money[] Heap(CashScene scene, int pieces)
    {
        var heap = new Money[pieces];
        scene.Host.Build(_ =>
        {
            for (var i = 0; i < pieces; i++)
            {
                var go = GameObject.Instantiate(scene.Note.Template, new Vector3(-10 - 3 * i, 0, 0));
                heap[i] = go.GetComponent<Money>()!;
            }
            new GameObject("start money").AddComponent<StartMoney>(s => s._heap = heap);
        });
        scene.RunFrames(1);
        return heap;
    }

    [Fact]
    public void Starting_pieces_taken_in_one_run_are_missing_from_the_front_of_the_heap_in_the_next()
    {
        var first = new CashScene();
        var heap = Heap(first, 5);
        // Pieces are taken out of order on purpose. Only the number taken is kept, so the next run
        // hides pieces 0, 1 and 2, not 0, 2 and 4.
        foreach (var i in new[] { 4, 0, 2 })
        {
            first.Player.Transform.Position = heap[i].Transform.Position;
            first.RunFrames(2);
        }
        Assert.Equal(3, first.Store.GetInt(StartMoney.StartDeactivatingMoneyKey));
        Assert.Equal(30, first.Cash.Value);

        var next = new CashScene(store: first.Store);
        var again = Heap(next, 5);
        Assert.Equal([false, false, false, true, true], again.Select(m => m.GameObject.ActiveSelf));
        Assert.Equal(30, next.Cash.Value);

        // A stored count of 9 is larger than the heap of 5 and must hide every piece without
        // running past the end.
        next.Store.SetInt(StartMoney.StartDeactivatingMoneyKey, 9);
        var third = new CashScene(store: next.Store);
        Assert.All(Heap(third, 5), m => Assert.False(m.GameObject.ActiveSelf));
    }
}
