/*
 * Checks the registry that holds one service per type for a runtime. The tests cover registering
 * an instance or a factory, looking it up, replacing it, adding only when the place is free, and
 * removing it. The last two show that registries are separate per runtime, and that frame systems
 * and the preferences store go through the same registry. Lookups are compared by reference where
 * the identity of the service matters.
 */
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class ServiceRegistryTests
{
    private readonly Runtime _rt = new();

    private interface IClock { int Now { get; } }
    /// <summary>
    /// Records compare by value, so the tests use Assert.Same to tell one clock from another with
    /// the same Now.
    /// </summary>
    private sealed record FixedClock(int Now) : IClock;
    private sealed class Published : Behaviour { }

    [Fact]
    public void A_service_is_found_under_the_type_it_was_registered_as_and_a_second_registration_is_refused()
    {
        var clock = new FixedClock(1);
        _rt.Services.Register<IClock>(clock);
        Assert.Same(clock, _rt.Services.Get<IClock>());
        Assert.Null(_rt.Services.TryGet<FixedClock>()); // not under its own class
        // The refusal names the type in its message and leaves the first clock registered.
        var error = Assert.Throws<InvalidOperationException>(() => _rt.Services.Register<IClock>(new FixedClock(2)));
        Assert.Contains("IClock", error.Message, StringComparison.Ordinal);
        Assert.Same(clock, _rt.Services.Get<IClock>());
    }

    [Fact]
    public void A_missing_service_throws_on_get_and_is_null_on_try_get()
    {
        // Get is for services that must be there; both TryGet forms and Contains report the
        // absence without throwing.
        var error = Assert.Throws<InvalidOperationException>(() => _rt.Services.Get<IClock>());
        Assert.Contains("no IClock", error.Message, StringComparison.Ordinal);
        Assert.Null(_rt.Services.TryGet<IClock>());
        Assert.False(_rt.Services.TryGet<IClock>(out _));
        Assert.False(_rt.Services.Contains<IClock>());
    }

    [Fact]
    public void A_factory_runs_once_on_first_use_with_its_runtime_and_replace_sets_a_fake_in_its_place()
    {
        var made = 0;
        Runtime? seen = null;
        // The counter shows that registering alone makes nothing and that the second Get returns
        // the stored instance; seen shows which runtime the factory was handed.
        _rt.Services.Register<IClock>(r => { made++; seen = r; return new FixedClock(7); });
        Assert.Equal(0, made);
        Assert.True(_rt.Services.Contains<IClock>());
        var first = _rt.Services.Get<IClock>();
        Assert.Same(first, _rt.Services.Get<IClock>());
        Assert.Equal(1, made);
        Assert.Same(_rt, seen);

        _rt.Services.Register<IComparable>(_ => throw new InvalidOperationException("never made"));
        _rt.Services.Replace<IComparable>(5); // a fake in place of the factory: the factory never runs
        Assert.Equal(5, _rt.Services.Get<IComparable>());
    }

    [Fact]
    public void Try_add_keeps_a_live_service_and_takes_the_place_of_a_destroyed_component()
    {
        var first = new GameObject("a").AddComponent<Published>();
        var second = new GameObject("b").AddComponent<Published>();
        // The type argument is inferred from the variable, so both components compete for the
        // Published entry.
        Assert.True(_rt.Services.TryAdd(first));
        Assert.False(_rt.Services.TryAdd(second));
        Assert.Same(first, _rt.Services.Get<Published>());

        // Takes effect at once, without a step, so the entry must count as free right away for the
        // next TryAdd.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(_rt.Services.TryGet<Published>()); // never handed out once destroyed
        Assert.True(_rt.Services.TryAdd(second));
        Assert.Same(second, _rt.Services.Get<Published>());
    }

    [Fact]
    public void Remove_takes_out_only_the_service_that_is_registered()
    {
        var old = new FixedClock(1);
        var successor = new FixedClock(2);
        // Replace also works when nothing is registered yet; the second call then pushes out the
        // first clock.
        _rt.Services.Replace<IClock>(old);
        _rt.Services.Replace<IClock>(successor);
        Assert.False(_rt.Services.Remove<IClock>(old)); // the one that left never removes its successor
        Assert.Same(successor, _rt.Services.Get<IClock>());
        // Removal needs the very instance now registered, so an owner shutting down late can't
        // take out the one that followed it.
        Assert.True(_rt.Services.Remove<IClock>(successor));
        Assert.Null(_rt.Services.TryGet<IClock>());
    }

    [Fact]
    public void Each_runtime_has_its_own_services_and_the_current_one_is_asked()
    {
        var a = _rt;
        var b = new Runtime();
        a.Services.Replace<IClock>(new FixedClock(1));
        b.Services.Replace<IClock>(new FixedClock(2));
        // Creating a runtime makes it the current one, so b answers until a is made current again.
        Assert.Equal(2, ServiceRegistry.OfCurrent<IClock>()!.Now); // b was created last
        a.MakeCurrent();
        Assert.Equal(1, ServiceRegistry.OfCurrent<IClock>()!.Now);
        Assert.NotSame(a.Preferences, b.Preferences);
    }

    [Fact]
    public void Frame_systems_and_the_preferences_store_are_services_of_the_runtime()
    {
        var physics = _rt.GetSystem<PhysicsWorld>();
        Assert.Same(physics, _rt.Services.Get<PhysicsWorld>());
        // GetSystem has already put a PhysicsWorld under that type, so adding another is refused
        // like any second registration.
        Assert.Throws<InvalidOperationException>(() => _rt.AddSystem(new PhysicsWorld()));

        var store = new MemoryPreferences();
        // Both the runtime's property and the static Preferences.Current must read the registry
        // afresh, or they would still give the earlier store.
        _rt.Services.Replace<IPreferences>(store);
        Assert.Same(store, _rt.Preferences);
        Assert.Same(store, Preferences.Current);
    }
}
