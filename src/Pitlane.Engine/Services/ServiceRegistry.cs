namespace Pitlane.Engine;

/// <summary>
/// The services of one runtime, one per type: the preferences store, the frame systems, the online
/// platform, the ad network, the analytics library, and the game's single instances (the backend
/// controller, the ad manager, the stick...). It is the one place a runtime's services are found.
/// <para>Contract:</para>
/// <list type="bullet">
/// <item>Keys are the type asked for (<c>Get&lt;IPreferences&gt;</c> finds what was registered as
///   <see cref="IPreferences"/>, not under the store's own class). One service per key.</item>
/// <item><see cref="Register{T}(T)"/> and <see cref="Register{T}(Func{Runtime, T})"/> add a service
///   and refuse a key that already has one (a second registration is a wiring mistake, not an update).
///   A factory runs once, on the first <see cref="Get{T}"/> or <see cref="TryGet{T}()"/>, and what it
///   made is kept.</item>
/// <item><see cref="Replace{T}"/> installs a service whether or not the key had one: the composition
///   root choosing a store, a test installing a fake, a newly created single instance publishing
///   itself.</item>
/// <item><see cref="TryAdd{T}"/> installs a service only where the key has none that is alive;
///   <see cref="Remove{T}"/> takes out one service, and only while it is still the one registered, so
///   an instance that leaves never removes its successor.</item>
/// <item>A registered engine object (a component) that has been destroyed counts as absent: it is not
///   handed out, <see cref="TryAdd{T}"/> takes its place and <see cref="Get{T}"/> fails.</item>
/// <item><see cref="Get{T}"/> throws when the key has no service; <see cref="TryGet{T}()"/> returns
///   null. Looking up allocates nothing.</item>
/// <item>Frame systems are services under their own class; they join through
///   <see cref="Runtime.AddSystem"/> or <see cref="Runtime.GetSystem{T}"/>, which also place them in their frame phase.</item>
/// <item>A registry belongs to its runtime: tests that run their runtimes side by side never see each
///   other's services. Like the rest of the runtime it is used from the main thread only.</item>
/// </list>
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Type, Func<Runtime, object>> _factories = new();

    internal ServiceRegistry(Runtime runtime) => _runtime = runtime;

    /// <summary>The service under <typeparamref name="T"/> of this thread's current runtime, or null
    /// (also when no runtime runs here): what a published single instance's static accessor reads.</summary>
    public static T? OfCurrent<T>() where T : class => Runtime.CurrentOrNull?.Services.TryGet<T>();

    /// <summary>Adds a service under <typeparamref name="T"/>; throws when the key already has one.</summary>
    public void Register<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (Has(typeof(T))) throw new InvalidOperationException($"a {typeof(T).Name} is already registered");
        _services[typeof(T)] = instance;
    }

    /// <summary>Adds a service under a key known only at run time (a frame system under its own class).</summary>
    internal void Register(Type key, object instance)
    {
        if (Has(key)) throw new InvalidOperationException($"{key.Name} is already registered");
        _services[key] = instance;
    }

    /// <summary>Adds a service made on first use; throws when the key already has one.</summary>
    public void Register<T>(Func<Runtime, T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (Has(typeof(T))) throw new InvalidOperationException($"a {typeof(T).Name} is already registered");
        _services.Remove(typeof(T));
        _factories[typeof(T)] = factory;
    }

    /// <summary>Installs <paramref name="instance"/> under <typeparamref name="T"/>, in place of any service or factory there.</summary>
    public void Replace<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _factories.Remove(typeof(T));
        _services[typeof(T)] = instance;
    }

    /// <summary>Installs <paramref name="instance"/> unless a live service is registered under <typeparamref name="T"/>.</summary>
    /// <returns>Whether it was installed.</returns>
    public bool TryAdd<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (Has(typeof(T))) return false;
        _services[typeof(T)] = instance;
        return true;
    }

    /// <summary>Removes <paramref name="instance"/> when it is the service under <typeparamref name="T"/>.</summary>
    /// <returns>Whether it was removed.</returns>
    public bool Remove<T>(T instance) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var s) || !ReferenceEquals(s, instance)) return false;
        _services.Remove(typeof(T));
        return true;
    }

    /// <summary>The service under <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with this runtime");

    /// <summary>The service under <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return Alive(s) ? (T)s : null;
        if (!_factories.Remove(typeof(T), out var factory)) return null;
        var made = (T)factory(_runtime);
        _services[typeof(T)] = made;
        return made;
    }

    public bool TryGet<T>(out T service) where T : class
    {
        service = TryGet<T>()!;
        return service is not null;
    }

    /// <summary>Whether a live service (or a factory) is registered under <typeparamref name="T"/>.</summary>
    public bool Contains<T>() where T : class => Has(typeof(T));

    private bool Has(Type key) => _factories.ContainsKey(key) || (_services.TryGetValue(key, out var s) && Alive(s));

    private static bool Alive(object service) => service is not EngineObject { IsDestroyed: true };
}
