/*
 * Takes each kind of customer car through a whole life, gets it back from the pool and compares it
 * with a car built outside the pool. The comparison works on text: a walk over the car's object
 * tree writes down its state, and two cars are equal when their texts are. Time moves only when
 * the test steps frames, and the random generator is seeded alike before each of the two builds,
 * so a difference points to something left over from the first life.
 */
using System.Numerics;
using System.Text;
using Assets.Source.Customers;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// The garage's cars come from a pool: a car that has been served and left must start its next life
/// exactly as a freshly built one (same draws of model and paint, nothing left of its service).
/// </summary>
public sealed class PooledCarTests
{
    private readonly GarageDriver _garage = new();
    private Runtime Runtime => _garage.Host.Runtime;

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _garage.Host.Step();
    }

    /// <summary>
    /// The drive out takes transforms as its route, so a bare object is made to mark the spot.
    /// </summary>
    private static Transform Point(Vector3 position)
    {
        var t = new GameObject("point").Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// A car's stack accepts only certain layers, so the part is searched for among the item
    /// creators first and the producer zones second, inactive ones included. The search throws when
    /// nothing fits, rather than let the car go unserved.
    /// </summary>
    private StackableObjectTemplate ItemFor(Customer car)
    {
        foreach (var creator in Runtime.FindObjectsOfType<ItemCreator>(includeInactive: true))
            if (creator.Template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) return t;
        foreach (var producer in Runtime.FindObjectsOfType<ObjectProducerZone>(includeInactive: true))
            if (producer._template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) return t;
        throw new InvalidOperationException($"no item for {car.Name}");
    }

    /// <summary>Everything a car shows and does that its service changes.</summary>
    private static string Fingerprint(GameObject car)
    {
        var s = new StringBuilder();
        // Goes depth first and keeps the order of components and children, so a reordered, missing
        // or extra one also changes the text.
        void Walk(GameObject go, string path)
        {
            var t = go.Transform;
            // The root's position is subtracted from itself and written as zero, so where the car
            // stands does not count; children keep their real local positions.
            s.Append(path).Append(' ').Append(go.ActiveSelf).Append(go.ActiveInHierarchy)
             .Append(t.LocalPosition - (path == "" ? t.LocalPosition : Vector3.Zero)).Append(t.LocalRotation).Append(t.LocalScale);
            foreach (var c in go.GetComponents<Component>())
            {
                s.Append(" | ").Append(c.GetType().Name);
                if (c is Behaviour b) s.Append(b.Enabled).Append(b.IsActiveAndEnabled);
                // A component type not listed here adds only its name and, for a Behaviour, its
                // enabled flags. State that a service changes in a new component needs its own
                // case, or leftovers there go unnoticed.
                switch (c)
                {
                    case ShapeRenderer r: s.Append(r.Color); break;
                    case ParticleSystem p: s.Append(p.IsEmitting).Append(p.ParticleCount); break;
                    case TrailEmitter e: s.Append(e.Emitting).Append(e.Count); break;
                    case Pitlane.Engine.UI.Image i: s.Append(i.FillAmount); break;
                    case Customer k: s.Append(k.IsFixed).Append(k.IsTimedOut).Append(k.StackPresenter.Count).Append(k.WaitingTimer.TimeLeft).Append(k.Mover.IsMoving); break;
                    case CustomerSpeed v: s.Append(v.CurrentSpeed); break;
                    case StackView v: s.Append(v.StackablesView.Count).Append(v.IsFill); break;
                }
            }
            s.AppendLine();
            var children = t.Children;
            for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, path + "/" + i + children[i].Name);
        }
        Walk(car, "");
        return s.ToString();
    }

    [Fact]
    public void A_car_that_was_served_and_left_comes_back_from_the_pool_as_a_fresh_one_would_and_lives_the_same_life()
    {
        // No spawner may take the car in the middle of the test.
        foreach (var spawner in Runtime.FindObjectsOfType<CustomerSpawner>()) spawner.GameObject.SetActive(false);
        var templates = Runtime.FindObjectsOfType<CustomerInvoker>(includeInactive: true).SelectMany(i => i._customers).Distinct().ToList();
        // Without a template the loop below would run zero times and the test would pass without
        // checking anything.
        Assert.NotEmpty(templates);
        var start = new Vector3(0f, 0f, -30f);
        var stop = start + new Vector3(0f, 0f, 2f);
        var exit = Point(start + new Vector3(0f, 0f, 12f));

        foreach (var template in templates)
        {
            // One whole life: driving in, the order, a part landing (every effect of the service), the drive out.
            var used = template.Instantiate(start);
            used.Init(20f);
            used.Mover.SetDestination(stop);
            Run(30);
            var item = ItemFor(used).Instantiate(start + Vector3.UnitY);
            used.StackPresenter.AddToStack(item.Stackable);
            Run(30);
            // Proves that the part landed; an unserved car would have little to reset and make the
            // comparison weak.
            Assert.True(used.IsFixed, template.Name);
            used.MoveFromSpot([exit]);
            Run(120);
            // The car must have reached the exit and been given up before the pool can hand it out
            // again.
            Assert.True(used.IsDestroyed, $"{template.Name} has left");
            Run(2);

            const int seed = 4242;
            // The same seed is set again before the fresh build, so both cars draw the same model
            // and paint.
            GameRandom.Seed(seed);
            var reused = template.Instantiate(start);
            // Proves that the pool returned the used car; otherwise two new cars would be
            // compared.
            Assert.Same(used, reused);
            GameRandom.Seed(seed);
            // Builds from the underlying template directly, which bypasses the pool.
            var fresh = Runtime.Instantiate<Customer>(template.Template, start);
            Assert.NotSame(reused, fresh);
            Assert.Equal(Fingerprint(fresh.GameObject), Fingerprint(reused.GameObject));

            // And the next life goes the same way for both.
            foreach (var car in new[] { reused, fresh })
            {
                car.Init(20f);
                car.Mover.SetDestination(stop);
            }
            // Both cars were started before this, so they live through the same frames.
            Run(30);
            Assert.Equal(Fingerprint(fresh.GameObject), Fingerprint(reused.GameObject));
            // Equal texts would also result if the zone were disabled on both cars, so its state
            // is checked outright.
            Assert.True(reused.GetComponentInChildren<ObjectConsumerZone>(includeInactive: true)!.Enabled);
            // Both cars go before the next template drives over the same points.
            EngineObject.Destroy(fresh.GameObject);
            EngineObject.Destroy(reused.GameObject);
            Run(1);
        }
    }
}
