using Pitlane.Engine;

namespace Pitlane.Game.Tests.Cash;

public class PaymentTests
{
    // price, note value, most pieces lying, pieces dropped, value of each piece left to right in drop order.
    [Theory]
    [InlineData(95, 10, 20, 9, "10,10,10,10,10,10,10,10,15")]
    [InlineData(100, 25, 20, 4, "25,25,25,25")]
    [InlineData(5, 10, 20, 1, "5")]
    [InlineData(95, 10, 3, 3, "10,10,75")] // full: later pieces go onto the newest one lying
    [InlineData(40, 10, 0, 1, "40")]       // no room at all: one piece carries the whole price
    public void A_served_car_pays_its_whole_price_one_piece_every_fifth_of_a_second_and_the_player_collects_it_all(
        int price, int noteAmount, int maxCount, int pieces, string values)
    {
        var scene = new CashScene(noteAmount, maxCount);
        var car = scene.Car(price, served: true);
        var spawned = new List<int>();
        scene.Spawner.Spawned += () => spawned.Add(Time.FrameCount);

        scene.DriveThrough(car);
        var payFrame = Assert.Single(spawned);
        Assert.Equal([payFrame], scene.FramesOf("customer leave"));
        var dropFrames = new List<int>();
        var seen = 0;
        for (var f = 0; f < 60 * 4; f++)
        {
            scene.RunFrames(1);
            if (scene.Spawner.Lying.Count > seen) dropFrames.Add(Time.FrameCount);
            seen = scene.Spawner.Lying.Count;
        }

        Assert.Equal(pieces, scene.Spawner.Lying.Count);
        Assert.Equal(values, string.Join(",", scene.Spawner.Lying.Select(m => m.Amount)));
        // The first piece comes 0.2 s after the payment and each next one 0.2 s later.
        Assert.Equal(Enumerable.Range(0, pieces).Select(i => payFrame + 12 * (i + 1)), dropFrames);

        scene.CollectAll();
        Assert.Equal(price, scene.Cash.Value);
        Assert.Equal(price, scene.StoredCash);
        Assert.Empty(scene.Spawner.Lying);
        Assert.Equal(0, scene.Spawner.CurrentCount);
    }

    [Fact]
    public void A_car_that_was_not_served_pays_nothing_and_a_car_with_two_shapes_pays_once()
    {
        var scene = new CashScene();
        var unserved = scene.Car(50, served: false);
        scene.DriveThrough(unserved);
        scene.Run(1f);
        Assert.Empty(scene.Spawner.Lying);
        Assert.Empty(scene.FramesOf("customer leave"));

        var served = scene.Car(30, served: true);
        var cabin = new GameObject("cabin", served.Transform);
        cabin.AddComponent<BoxCollider>(c => c.Size = new System.Numerics.Vector3(1f));
        scene.DriveThrough(served);
        scene.Run(2f);
        Assert.Single(scene.FramesOf("customer leave"));
        Assert.Equal(30, scene.Spawner.Lying.Sum(m => m.Amount));
    }

    [Fact]
    public void Overlapping_payments_and_a_later_one_each_drop_on_their_own_clock_with_their_own_remainder()
    {
        var scene = new CashScene(noteAmount: 10, maxCount: 20);
        var drops = new List<(int Frame, int Amount)>();
        var seen = 0;
        void Watch(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                scene.RunFrames(1);
                for (; seen < scene.Spawner.Lying.Count; seen++) drops.Add((Time.FrameCount, scene.Spawner.Lying[seen].Amount));
            }
        }

        var first = Time.FrameCount;
        scene.Spawner.Pay(35);
        Watch(6);
        scene.Spawner.Pay(27); // starts while the first still drops
        Watch(60);
        var last = Time.FrameCount;
        scene.Spawner.Pay(25); // after both ended: a finished generator runs it
        Watch(60);

        Assert.Equal(
            [(first + 12, 10), (first + 18, 10), (first + 24, 10), (first + 30, 17), (first + 36, 15), (last + 12, 10), (last + 24, 15)],
            drops);
    }

    [Fact]
    public void Drop_points_are_used_in_turn_across_payments_and_a_full_floor_fills_again_once_the_player_collects()
    {
        var scene = new CashScene(noteAmount: 10, maxCount: 4);
        scene.DriveThrough(scene.Car(20, served: true));
        scene.Run(0.1f);
        scene.DriveThrough(scene.Car(80, served: true)); // runs alongside the first payment
        scene.Run(0.5f);
        Assert.Equal([0, 1, 2, 0], scene.Spawner.Lying.Select(m => m.PointIndex));
        // Two pieces on point 0 make a pile once they have landed.
        scene.Run(0.6f);
        Assert.True(scene.Spawner.Lying[3].Transform.Position.Y > scene.Spawner.Lying[0].Transform.Position.Y);

        // Now full: the next pieces of the second payment land on the newest piece.
        scene.Run(0.4f);
        Assert.Equal(4, scene.Spawner.Lying.Count);
        scene.Player.Transform.Position = scene.Spawner.Lying[1].Transform.Position;
        scene.RunFrames(2);
        scene.Player.Transform.Position = CashScene.Away;
        Assert.Equal(3, scene.Spawner.CurrentCount);
        scene.Run(1.5f);

        // The one freed place is taken by a fresh piece on the next point in turn (1, where a piece was taken).
        Assert.Equal([0, 2, 0, 1], scene.Spawner.Lying.Select(m => m.PointIndex));
        scene.CollectAll();
        Assert.Equal(100, scene.Cash.Value);
    }
}
