using Pitlane.Game.Content;

namespace Tarvo.IdleGame;

/// <summary>
/// The table that names the 32 item kinds. Which part each layer stands for is authoring data
/// (<see cref="AssetPath"/>); code only ever compares layer numbers.
/// </summary>
public sealed class StackableLayers
{
    public const string AssetPath = "content/StackableLayers";
    public const int LayersCount = 32;
    private const string DefaultLayerName = "Default Stackable";

    private static StackableLayers? _asset;

    private readonly string?[] _layers = new string?[LayersCount];

    public StackableLayers()
    {
        Array.Fill(_layers, "");
    }

    /// <summary>The shipped table, loaded once.</summary>
    public static StackableLayers Asset => _asset ??= Load(StackableLayersAsset.Layers);

    /// <summary>
    /// Builds the table from stored entries (missing ones stay empty, extra ones are ignored). Layer 0
    /// is always the default kind, whatever was stored for it.
    /// </summary>
    public static StackableLayers Load(IReadOnlyList<string?> stored)
    {
        var layers = new StackableLayers();
        for (var i = 0; i < LayersCount && i < stored.Count; i++) layers._layers[i] = stored[i];
        layers._layers[0] = DefaultLayerName;
        return layers;
    }

    /// <summary>All 32 names by layer number, empty ones included.</summary>
    public IReadOnlyList<string?> AllLayers => _layers;

    /// <summary>The non-empty names in layer order; the indices are not layer numbers.</summary>
    public string[] Layers
    {
        get
        {
            var names = new List<string>(LayersCount);
            foreach (var name in _layers)
                if (!string.IsNullOrEmpty(name)) names.Add(name);
            return names.ToArray();
        }
    }

    public string? LayerToName(int layer)
    {
        if (layer < 0 || layer >= LayersCount) throw new ArgumentOutOfRangeException(nameof(layer));
        return _layers[layer];
    }

    /// <summary>The lowest layer with exactly this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < LayersCount; i++)
            if (string.Equals(_layers[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
