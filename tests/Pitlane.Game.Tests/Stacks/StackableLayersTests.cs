/*
 * Checks the table that gives stackable layers their names, first with made-up lists and then with
 * the garage's own table. Load turns a stored list into a full table with a fixed name at layer 0,
 * and lookups run from number to name and back.
 */
using Pitlane.Game.Content;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Stacks;

public sealed class StackableLayersTests
{
    [Fact]
    public void Loading_names_layer_zero_the_default_kind_whatever_was_stored()
    {
        // "Junk" gives way to the fixed name. Empty and null entries keep their slot, so "Rim"
        // stays at layer 5, but Layers leaves them out.
        var layers = StackableLayers.Load(["Junk", "Tyre", "", null, "Tyre", "Rim"]);
        Assert.Equal(StackableLayers.LayersCount, layers.AllLayers.Count);
        Assert.Equal("Default Stackable", layers.LayerToName(0));
        Assert.Equal(["Default Stackable", "Tyre", "Tyre", "Rim"], layers.Layers);
        // The list has six entries; slots past its end read as empty names.
        Assert.Equal("", layers.LayerToName(31));
    }

    [Theory]
    [InlineData("Default Stackable", 0)]
    [InlineData("Tyre", 1)]        // lowest of two
    [InlineData("Rim", 5)]
    [InlineData("rim", -1)]        // exact match only
    [InlineData("Spoiler", -1)]
    public void NameToLayer_finds_the_lowest_exact_match(string name, int expected)
    {
        var layers = StackableLayers.Load(["", "Tyre", "", null, "Tyre", "Rim"]);
        Assert.Equal(expected, layers.NameToLayer(name));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayerToName_outside_the_table_names_layer(int layer)
    {
        // The cases lie just outside the valid range of 0 to 31.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => StackableLayers.Asset.LayerToName(layer));
        Assert.Equal("layer", error.ParamName);
    }

    [Fact]
    public void The_garage_table_names_each_kind_once()
    {
        var asset = StackableLayers.Asset;
        Assert.Equal(StackableLayers.LayersCount, StackableLayersAsset.Layers.Length);
        var names = asset.Layers;
        Assert.Equal(names.Length, names.Distinct().Count());
        // The range starts at 1 because 0 is the default kind and -1 means the name was not found.
        foreach (var name in new[] { StackableLayersAsset.ScrapMetal, StackableLayersAsset.SparePart, StackableLayersAsset.Pigment, StackableLayersAsset.PaintCan,
                     StackableLayersAsset.CarbonSheet, StackableLayersAsset.TuningKit, StackableLayersAsset.SoapConcentrate, StackableLayersAsset.CarShampoo })
            Assert.InRange(asset.NameToLayer(name), 1, 31);
    }
}
