/*
 * Checks a queue counter that a timer raises and paying cars lower, together with the sign that
 * shows it. The constructor wires a cash trigger to the counter and counts its change events.
 * PayingCustomer and Expiries then drive the two sides in turn, while the timer keeps running
 * through both.
 */
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.UI;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;

namespace Pitlane.Game.Tests.Floor;

public sealed class QueueCounterTests : IDisposable
{
    private static readonly Vector3 CashAt = new(0f, 0f, 10f);
    private readonly FloorScene _scene = new();
    private readonly QueueCounter _counter;
    private readonly WorldLabel _sign;
    private readonly CustomerTemplate _car = FloorScene.Car(FloorScene.Tyre, price: 30);
    private int _changes;

    public QueueCounterTests()
    {
        var spawnerObject = new GameObject("cash point");
        var point = new GameObject("drop", spawnerObject.Transform).Transform;
        var money = spawnerObject.AddComponent<MoneySpawner>(s =>
        {
            s._moneyTemplate = new MoneyTemplate("note", 10, new Vector3(0.3f), _ => { });
            s._points = [point];
            s._maxCount = 100;
        });
        var cash = new GameObject("cash trigger");
        cash.Transform.Position = CashAt;
        cash.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 2f, 1f));
        var trigger = cash.AddComponent<CashTrigger>(t => t._moneySpawn = money);

        var sign = new GameObject("queue sign");
        // One second per period, so the count rises about every 60 frames.
        sign.AddComponent<QueueTimer>(t => t._duration = 1f);
        _counter = sign.AddComponent<QueueCounter>(c => c._cashTrigger = trigger);
        _sign = sign.AddComponent<WorldLabel>();
        sign.AddComponent<QueueLenghtDisplay>(d => d._label = _sign);
        _counter.CountChanged += () => _changes++;
    }

    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    /// <summary>A served car driven through the cash trigger.</summary>
    private void PayingCustomer()
    {
        // Starts 30 units to the side, so the car can't touch the cash trigger before it is
        // served.
        var car = _car.Instantiate(new Vector3(30f, 0f, 0f));
        // Fills the order directly, without carrier or zone; the frames that follow let the car
        // become fixed.
        car.StackPresenter.AddToStack(_scene.Stacks.Item(FloorScene.Tyre, car.Transform.Position));
        _scene.Run(12);
        Assert.True(car.IsFixed);
        car.Transform.Position = CashAt;
        // Gives the trigger time to notice the car before it is destroyed.
        _scene.Run(2);
        GameObject.Destroy(car.GameObject);
        _scene.Run(1);
    }

    private void Expiries(int count)
    {
        var target = _counter.Count + count;
        // Allows 62 frames per period plus five, relative to the current count.
        Assert.True(_scene.RunUntil(() => _counter.Count == target, 62 * count + 5));
    }

    [Fact]
    public void The_count_rises_once_per_timer_period_and_a_paying_customer_takes_one_off_but_never_below_one()
    {
        _scene.Run(1);
        var timerStarted = Time.FrameCount;
        Assert.Equal("0", _sign.Text);
        PayingCustomer();
        // A payment at zero changes nothing and raises no event.
        Assert.Equal((0, 0), (_counter.Count, _changes));

        Expiries(1);
        Assert.InRange(Time.FrameCount - timerStarted, 60, 62);
        PayingCustomer();
        // The single change is the expiry; the payment at one was ignored.
        Assert.Equal((1, 1), (_counter.Count, _changes));

        Expiries(4);
        Assert.Equal("5", _sign.Text);
        // Count 5, three expiries and two paying customers: 6.
        Expiries(1);
        PayingCustomer();
        Expiries(2);
        PayingCustomer();
        Assert.Equal(6, _counter.Count);
        // Eight expiries (1 + 4 + 1 + 2) and the two payments that counted.
        Assert.Equal(10, _changes);
        Assert.Equal("6", _sign.Text);

    }
}
