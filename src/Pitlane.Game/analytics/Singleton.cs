using System.Threading;
using Pitlane.Engine;

/// <summary>The non-generic part of <see cref="Singleton{T}"/>: whether the application is quitting.</summary>
public abstract class Singleton : Behaviour
{
    /// <summary>True once the application is quitting; no instance is handed out then.</summary>
    public static bool Quitting => Runtime.CurrentOrNull?.QuitRequested ?? false;
}

/// <summary>
/// A single instance of a component type, found or created on first use and kept as a service of its
/// runtime (<see cref="Runtime.Services"/>). It is single per runtime rather than per process, so that
/// tests running side by side each see their own. A found duplicate is destroyed; a persistent
/// instance survives scene loads.
/// </summary>
public abstract class Singleton<T> : Singleton where T : Singleton<T>, new()
{
    private static readonly Lock Gate = new();

    internal bool _persistent = true;

    public static T? Instance
    {
        get
        {
            if (Quitting) return null;
            var runtime = Runtime.Current;
            lock (Gate)
            {
                if (runtime.Services.TryGet<T>() is { } remembered) return remembered;
                var found = runtime.FindObjectsOfType<T>();
                T instance;
                if (found.Length == 0) instance = new GameObject(runtime, typeof(T).Name).AddComponent<T>();
                else
                {
                    instance = found[0];
                    for (var i = 1; i < found.Length; i++) Destroy(found[i].GameObject);
                }
                runtime.Services.Replace(instance);
                return instance;
            }
        }
    }

    protected sealed override void Awake()
    {
        if (_persistent) GameObject.DontDestroyOnLoad(GameObject);
        OnAwake();
    }

    protected virtual void OnAwake() { }
}
