/*
 * Checks that layout JSON becomes typed slots and that mistakes are reported with their place. The
 * tests parse small inline documents, or load the menu's own layout through MainMenu(), then look
 * slots up by section and name.
 */
using System.Numerics;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Menu;

public class PanelLayoutTests
{
    [Fact]
    public void A_slot_reads_its_anchor_size_offset_font_and_steps()
    {
        var layout = PanelLayout.Parse("""
            { "Panel": { "Row": { "anchor": [0, 1], "size": [120, 70], "at": [100, -270], "font": 36, "rowStep": 80,
                                  "gap": 30, "columns": [-250, 250] } } }
            """, "test.json");

        var row = layout["Panel"]["Row"];

        Assert.Equal(new Vector2(0f, 1f), row.Anchor);
        Assert.Equal(new Vector2(120f, 70f), row.Size);
        Assert.Equal(new Vector2(100f, -270f), row.At);
        Assert.Equal((36f, 80f, 30f), (row.Font, row.RowStep, row.Gap));
        Assert.Equal([-250f, 250f], row.Columns);
        // Below adds its argument to the y offset and leaves x alone: -270 + -160 = -430.
        Assert.Equal(new Vector2(100f, -430f), row.Below(-160f).At);
    }

    [Fact]
    public void A_missing_section_or_slot_is_named()
    {
        // This document is well formed, so Parse succeeds and the exceptions come later, from the
        // look-ups.
        var layout = PanelLayout.Parse("""{ "Panel": { "Row": { "size": [1, 2] } } }""", "test.json");

        Assert.Contains("'Other'", Assert.Throws<KeyNotFoundException>(() => layout["Other"]).Message, StringComparison.Ordinal);
        var missing = Assert.Throws<KeyNotFoundException>(() => layout["Panel"]["Column"]).Message;
        Assert.Contains("'Panel'", missing, StringComparison.Ordinal);
        Assert.Contains("'Column'", missing, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pair_without_two_numbers_is_refused_with_its_place()
    {
        // Here Parse itself throws, before a slot is asked for, and its message must join the name
        // passed as second argument with the section, the slot and the property.
        var error = Assert.Throws<FormatException>(() => PanelLayout.Parse("""{ "Panel": { "Row": { "at": [1] } } }""", "test.json"));

        Assert.Contains("test.json: Panel.Row", error.Message, StringComparison.Ordinal);
        Assert.Contains("'at'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_menu_layout_reads()
    {
        var layout = PanelLayout.MainMenu();

        Assert.Equal(new Vector2(1040f, 250f), layout["MenuHeader"]["Header"].Size);
        Assert.Equal(2, layout["MenuButtons"]["Grid"].Columns.Length);
    }
}
