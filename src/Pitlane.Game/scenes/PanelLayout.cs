using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Where a panel's elements stand, read from a layout file (<c>content/layouts/*.json</c>): one section
/// per panel, one slot per element, named as the element is. A slot has an anchor, a size and the offset
/// of the anchored corner (<c>at</c>), a font size for a text, and for repeated elements the step between
/// them. A name the file does not have is a fault of the build, named in the exception.
/// </summary>
public sealed class PanelLayout
{
    private readonly Dictionary<string, LayoutSection> _sections;

    private PanelLayout(Dictionary<string, LayoutSection> sections) => _sections = sections;

    public LayoutSection this[string section] =>
        _sections.TryGetValue(section, out var s) ? s : throw new KeyNotFoundException($"layout has no section '{section}'");

    /// <summary>The main menu's layout, embedded with the game.</summary>
    public static PanelLayout MainMenu() => Embedded("main-menu.json");

    public static PanelLayout Embedded(string file)
    {
        var resource = "Pitlane.Game.content.layouts." + file;
        using var stream = typeof(PanelLayout).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the layout {resource} is not embedded");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), file);
    }

    public static PanelLayout Parse(string json, string file)
    {
        using var document = JsonDocument.Parse(json);
        var sections = new Dictionary<string, LayoutSection>();
        foreach (var section in document.RootElement.EnumerateObject())
        {
            var slots = new Dictionary<string, PanelSlot>();
            foreach (var slot in section.Value.EnumerateObject())
                slots[slot.Name] = Slot(slot.Value, $"{file}: {section.Name}.{slot.Name}");
            sections[section.Name] = new LayoutSection(section.Name, slots);
        }
        return new PanelLayout(sections);
    }

    private static PanelSlot Slot(JsonElement e, string where)
    {
        Vector2 Pair(string name)
        {
            if (!e.TryGetProperty(name, out var p)) return Vector2.Zero;
            if (p.GetArrayLength() != 2) throw new FormatException($"{where}: '{name}' needs two numbers");
            return new Vector2(p[0].GetSingle(), p[1].GetSingle());
        }
        float Number(string name) => e.TryGetProperty(name, out var p) ? p.GetSingle() : 0f;
        var columns = e.TryGetProperty("columns", out var c) ? c.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [];
        return new PanelSlot(Pair("anchor"), Pair("size"), Pair("at"), Number("font"), Number("rowStep"), Number("gap"), columns);
    }
}

/// <summary>The slots of one panel.</summary>
public sealed class LayoutSection(string name, IReadOnlyDictionary<string, PanelSlot> slots)
{
    public PanelSlot this[string element] =>
        slots.TryGetValue(element, out var s) ? s : throw new KeyNotFoundException($"layout section '{name}' has no slot '{element}'");
}

/// <summary>
/// One element's place: <paramref name="Anchor"/> (also its pivot), <paramref name="Size"/>, the offset
/// <paramref name="At"/>, the <paramref name="Font"/> size of a text, the <paramref name="RowStep"/> between
/// repeated rows, a <paramref name="Gap"/> and the x of each column of a grid.
/// </summary>
public readonly record struct PanelSlot(Vector2 Anchor, Vector2 Size, Vector2 At, float Font, float RowStep, float Gap, float[] Columns)
{
    /// <summary>The same slot moved down by <paramref name="down"/> (negative moves it down on screen).</summary>
    public PanelSlot Below(float down) => this with { At = new Vector2(At.X, At.Y + down) };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"anchor {Anchor}, size {Size}, at {At}");
}
