/*
 * Follows one set of objects through disabling, deactivation, destruction and return, comparing
 * the registry's lists with the expected members after each stage. The stages build on each other,
 * so their order matters.
 */
using Pitlane.Engine;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The renderer draws what the registry holds: exactly the live renderables.</summary>
public class RenderRegistryTests
{
    [Fact]
    public void Holds_exactly_the_live_shapes_labels_shadows_and_lights_through_every_way_of_leaving()
    {
        var host = new HeadlessHost();
        var shapes = new List<ShapeRenderer>();
        GameObject parent = null!;
        host.Build(_ =>
        {
            parent = new GameObject("Parent");
            for (var i = 0; i < 6; i++) shapes.Add(new GameObject($"S{i}", parent.Transform).AddComponent<ShapeRenderer>());
            parent.AddComponent<WorldLabel>();
            parent.AddComponent<BlobShadow>();
            parent.AddComponent<ParticleSystem>();
            parent.AddComponent<TrailEmitter>();
            new GameObject("Sun").AddComponent<DirectionalLight>();
        });
        var registry = host.Runtime.GetSystem<RenderRegistry>();
        // Sets ignore order but also hide duplicates, which is why the later checks compare Count
        // as well.
        Assert.Equal(shapes.ToHashSet(), registry.Shapes.ToHashSet());
        Assert.Single(registry.Labels);
        Assert.Single(registry.BlobShadows);
        Assert.Single(registry.Lights);
        Assert.Single(registry.ParticleSystems);
        Assert.Single(registry.Trails);

        shapes[0].Enabled = false;                 // switched off
        shapes[2].GameObject.SetActive(false);     // object deactivated
        EngineObject.Destroy(shapes[4].GameObject); // destroyed
        // One step runs before the check, so removals that wait for the frame have their chance to
        // happen.
        host.Step();
        Assert.Equal(new[] { shapes[1], shapes[3], shapes[5] }.ToHashSet(), registry.Shapes.ToHashSet());
        Assert.Equal(3, registry.Shapes.Count);

        shapes[0].Enabled = true;
        shapes[2].GameObject.SetActive(true);
        shapes[0].Enabled = true;                  // twice: still listed once
        // Six shapes less the destroyed one. No step runs after switching them back on, so the
        // registry must have followed at once.
        Assert.Equal(5, registry.Shapes.Count);

        // The shapes are children of this object and leave with it. The sun has no parent here, so
        // its light stays.
        parent.SetActive(false);
        Assert.Empty(registry.Shapes);
        Assert.Empty(registry.Labels);
        Assert.Empty(registry.BlobShadows);
        Assert.Empty(registry.ParticleSystems);
        Assert.Empty(registry.Trails);
        Assert.Single(registry.Lights);
    }
}
