/*
 * Drives the editor's side panel through EditorHarness, which clicks, types and presses keys as a
 * designer would. Each test places one or more parts on a new stage, edits the selected part's
 * fields and then reads the result from the document text, the built preview object or the
 * editor's message. Accepted values must show in the part's text and in the preview. Refused ones
 * must leave a message, and the tests that compare the text expect it unchanged.
 */
using App.Tarsk;
using Engine;
using Engine.Physics;
using Xunit;

namespace Tarsk.Editor.Tests;

/// <summary>The side panel: the selected part's own content fields, written where content reads them.</summary>
public class FieldTests
{
    /// <summary>
    /// Starts a new stage, picks the palette entry and places it at x, y in world units. The stage
    /// had no parts, so the new one has index 0, and the check that it is selected matters because
    /// SetField works on the selected part. The caller owns the harness and must dispose it.
    /// </summary>
    static EditorHarness WithPart(string palette, float x = 0, float y = 0)
    {
        var h = new EditorHarness();
        h.ClickButton(palette);
        h.ClickWorld(x, y);
        Assert.Equal(0, h.Editor.Selected);
        return h;
    }

    [Fact]
    public void The_panel_lists_every_content_field_of_the_parts_components()
    {
        using var h = WithPart("Glass");
        var shown = h.Editor.PanelRows.Select(r => r.Label).ToList();
        Assert.Equal(["name", "position", "rotation", "scale"], shown.Take(4));
        // This checks one direction: a content field missing from the panel fails, while further
        // rows such as "position" are allowed.
        Assert.All(ContentMembers.For(typeof(Glass)), m => Assert.Contains(m.Name, shown));
    }

    [Theory]
    // A template's own field: an override of the part's root.
    [InlineData("Shelf", "_Size", "2, 0.25", "\"overrides\": {\".\": {\"Block\": {\"_Size\": [2, 0.25]}}}")]
    // A field inside the template: an override of that child, as a pipe's launch power is written by hand.
    [InlineData("Launcher", "_LaunchPower", "25", "\"overrides\": {\"Launcher\": {\"WaterLauncher\": {\"_LaunchPower\": 25}}}")]
    [InlineData("Glass", "rotation", "-10", "\"rotation\": -10")]
    [InlineData("Peg", "scale", "[2, 1]", "\"scale\": [2, 1]")]
    // A part written out in the file (no template): its component entry itself.
    [InlineData("Hint", "_AfterStrokes", "2", "\"_AfterStrokes\": 2")]
    [InlineData("Hint", "_Type", "SwipeToStart", "\"_Type\": \"SwipeToStart\"")]
    public void A_typed_value_is_written_where_content_reads_it(string palette, string field, string typed, string written)
    {
        using var h = WithPart(palette);
        h.SetField(field, typed);
        // The match is on exact text, so spacing and number format count as well: "2, 0.25" typed
        // without brackets must come out as [2, 0.25]. On failure the editor's message and the
        // part's text are shown.
        Assert.True(h.Editor.Document!.Part(0).ToText().Contains(written), h.Editor.Message + " / " + h.Editor.Document!.Part(0).ToText());
        Assert.Null(h.Editor.LoadError);
    }

    [Fact]
    public void The_stage_is_built_again_with_the_new_value()
    {
        using var h = WithPart("Shelf");
        h.SetField("_Size", "[1.5, 0.5]");
        // The object is fetched after the edit, since a rebuilt stage may hold a new object for
        // the same part index.
        var box = h.Editor.Preview.PartObject(0)!.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new System.Numerics.Vector2(1.5f, 0.5f), box.Size);
        Assert.Equal("[1.5, 0.5]", h.Editor.PanelRows.First(r => r.Label == "_Size").Value);
    }

    [Theory]
    [InlineData("_Size", "wide", "_Size: \"wide\" is not two numbers such as 2.4, 0.25")]
    [InlineData("_SortingOrder", "1.5", "_SortingOrder: 1.5 is not a whole number")]
    [InlineData("_Size", "[1]", "_Size: expected an array of 2 numbers, got 1")]
    [InlineData("_Color", "#12", "is not a colour")]
    [InlineData("position", "left", "position:")]
    [InlineData("scale", "[1, 2, 3, 4]", "scale: one number or [x, y]")]
    [InlineData("name", "a/b", "a name is not empty and has no \"/\"")]
    public void A_value_that_does_not_fit_says_why_and_changes_nothing(string field, string typed, string message)
    {
        using var h = WithPart("Shelf");
        var before = h.Editor.Document!.Text;
        h.SetField(field, typed);
        Assert.Contains(message, h.Editor.Message);
        Assert.Equal(before, h.Editor.Document!.Text);
    }

    [Fact]
    public void A_name_another_part_has_is_refused()
    {
        using var h = WithPart("Peg");
        h.ClickButton("Peg");
        h.ClickWorld(2, 2);
        // The second peg is renamed on placing to keep names unique, and being the selected part
        // it is the one the next line tries to name "Peg".
        Assert.Equal("Peg2", h.Editor.Document!.PartName(1));
        h.SetField("name", "Peg");
        Assert.Equal("another part is named Peg", h.Editor.Message);
    }

    [Fact]
    public void Escape_gives_the_field_its_old_text_back()
    {
        using var h = WithPart("Peg");
        var before = h.Editor.Document!.Text;
        // Clicking the field gives it the keyboard, so the typed text and Escape go there.
        h.Click(h.Editor.FieldPoint("_Size")!.Value);
        h.Type("9, 9");
        h.Key(Key.Escape);
        Assert.Equal(before, h.Editor.Document!.Text);
        // Escape went to the field, not to the selection.
        Assert.Equal(0, h.Editor.Selected);
    }
}
