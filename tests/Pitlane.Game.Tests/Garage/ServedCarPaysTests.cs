using Assets.Source.Customers;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// The shipped garage with only its first lift: whatever the cars before it did (served, or gave up
/// waiting), and whichever pooled copy it is, every served car pays its price once.
/// </summary>
public sealed class ServedCarPaysTests
{
    // S: the car on the lift is served; T: it is left to give up waiting.
    [Theory]
    [InlineData("STSTSTSTSTS")]
    [InlineData("STSSS")]
    [InlineData("SSTTSS")]
    [InlineData("TSTS")]
    public void Every_served_car_pays_once_whatever_the_cars_before_it_did(string cars)
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 3);
        var garage = new GarageDriver(store);
        var bay = garage.Scene.Bays[0];
        var payments = 0;
        garage.Scene.CashTrigger.CustomerLeave += () => payments++;
        var lives = new HashSet<Customer>();
        var served = 0;

        foreach (var what in cars)
        {
            Assert.True(garage.WaitUntil(() => bay.Spot.HasOrder, 30f), "no car came to the lift");
            var car = bay.Spot.Customer!;
            lives.Add(car);
            if (what == 'S')
            {
                var item = ItemFor(garage, car).Instantiate(car.Transform.Position + new System.Numerics.Vector3(0, 2, 0));
                car.StackPresenter.AddToStack(item.Stackable);
                Assert.True(garage.WaitUntil(() => car.IsFixed, 5f), "the car took no part");
                served++;
            }
            else Assert.True(garage.WaitUntil(() => car.IsTimedOut, car.WaitingTime + 5f), "the car never gave up");
            Assert.True(garage.WaitUntil(() => car.IsDestroyed, 30f), "the car never left");
            Assert.Equal(served, payments);
        }
        // The lift's cars came from a pool: some copy was handed out more than once.
        Assert.True(lives.Count < cars.Length, $"{lives.Count} copies for {cars.Length} cars");
    }

    private static StackableObjectTemplate ItemFor(GarageDriver garage, Customer car)
    {
        foreach (var creator in garage.Host.Runtime.FindObjectsOfType<ItemCreator>(includeInactive: true))
            if (creator.Template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) return t;
        foreach (var producer in garage.Host.Runtime.FindObjectsOfType<ObjectProducerZone>(includeInactive: true))
            if (producer._template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) return t;
        throw new InvalidOperationException($"no item for {car.Name}");
    }
}
