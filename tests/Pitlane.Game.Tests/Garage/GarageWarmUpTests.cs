/*
 * Builds a garage in the background while a menu keeps running, and checks that the menu's runtime
 * and store stay untouched. The test steps the menu's host until the task ends, then looks at the
 * outcome, the root objects and a count of store changes. The task is kept for the whole process,
 * so a second start for the same garage returns the first one.
 */
using Pitlane.Engine;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Game.Tests.Garage;

public sealed class GarageWarmUpTests
{
    /// <summary>A store that counts every change made to it.</summary>
    private sealed class CountingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();
        /// <summary>
        /// Goes up on each set, delete and save, but not on reads, so zero proves that not even an
        /// empty save took place.
        /// </summary>
        public int Changes;
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Changes++; _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Changes++; _inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Changes++; _inner.SetString(key, value); }
        public void DeleteKey(string key) { Changes++; _inner.DeleteKey(key); }
        public void DeleteAll() { Changes++; _inner.DeleteAll(); }
        public void Save() => Changes++;
    }

    [Fact]
    public async Task The_garage_is_built_ahead_on_its_own_thread_once_and_nothing_of_it_reaches_the_players_runtime()
    {
        var prefs = new CountingPreferences();
        var host = new HeadlessHost(preferences: prefs);
        // The menu object is made inside a build scope, which puts it on this host's runtime.
        using (host.Runtime.BeginBuild()) _ = new GameObject("The menu");
        var level = GarageCatalogue.Shipped[0];

        var warmUp = GarageWarmUp.Start(level, frames: 10);
        // The menu goes on meanwhile, on its own runtime.
        while (!warmUp.IsCompleted) host.Step();

        Assert.True(warmUp.IsCompletedSuccessfully, warmUp.Exception?.ToString());
        var objects = await warmUp; // done already: no frame is needed to go on
        Assert.True(objects > 20, $"the garage had {objects} root objects"); // a real garage was built
        Assert.Same(warmUp, GarageWarmUp.Start(level, frames: 10)); // once per process
        Assert.Same(host.Runtime, Runtime.CurrentOrNull);
        // A garage object that strayed into this runtime would appear beside the menu.
        Assert.Equal(["The menu"], host.Runtime.RootObjects.Select(o => o.Name));
        Assert.Equal(0, prefs.Changes);
    }
}
