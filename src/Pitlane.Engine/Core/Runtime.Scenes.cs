namespace Pitlane.Engine;

// Scenes by build index: registering, loading at the end of the frame or at once, and checking their behaviours.
public sealed partial class Runtime
{
    private sealed record SceneDefinition(string Name, Action<Runtime> Build);

    public void RegisterScene(int buildIndex, string name, Action<Runtime> build) =>
        _scenes[buildIndex] = new SceneDefinition(name, build);

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public IReadOnlyCollection<int> SceneIndices => _scenes.Keys;

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered");
            return;
        }
        _pendingScene = buildIndex;
    }

    /// <summary>Replaces every object not kept across loads with a freshly built scene, now.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        if (!_scenes.TryGetValue(buildIndex, out var scene))
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered");
            return;
        }
        // Pooled copies go with the scene that made their templates.
        _unloadingScene = true;
        try
        {
            foreach (var go in _objects.ToArray())
                if (go is { IsDestroyed: false } && go.Transform.Parent is null && !go.KeepOnSceneLoad) DestroyObjectNow(go);
        }
        finally
        {
            _unloadingScene = false;
        }
        foreach (var pool in _pools.Values) pool.Clear();
        _pools.Clear();
        CloseHoles();
        _destroyLater.RemoveAll(static d => d.Obj.IsDestroyed);
        foreach (var list in _phases)
            foreach (var s in list) s.OnSceneUnloaded();

        ActiveSceneIndex = buildIndex;
        ActiveSceneName = scene.Name;
        Time.MarkSceneLoaded();
        using (BeginBuild()) scene.Build(this);
        foreach (var error in ValidateScene())
            Log.Error($"Scene '{scene.Name}': {error.Component.GetType().Name} on '{error.Component.Name}' is missing {error.Error.Message}");
        SceneLoaded?.Invoke(buildIndex);
    }

    public readonly record struct ValidationError(Behaviour Component, Exception Error);

    /// <summary>Runs every behaviour's authoring checks (active or not) and returns what failed.</summary>
    public List<ValidationError> ValidateScene()
    {
        var errors = new List<ValidationError>();
        foreach (var go in _objects.ToArray())
        {
            if (go is null || go.IsDestroyed) continue;
            foreach (var c in go.Components)
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                try
                {
                    b.CallOnValidate();
                }
                catch (Exception ex)
                {
                    errors.Add(new ValidationError(b, ex));
                }
            }
        }
        return errors;
    }
}
