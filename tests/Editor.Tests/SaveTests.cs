/*
 * Checks that saving touches no more of the files than the edit calls for. Layouts are read from
 * disk before and after, and compared as bytes when nothing changed or line by line when one part
 * moved. The edits go through the document or the mouse, then Ctrl+S or the Save button writes
 * them. The last test covers the stage list switch and the messages a save gives.
 */
using System.Numerics;
using App.Tarsk.Verification;
using Engine;
using Xunit;

namespace Tarsk.Editor.Tests;

public class SaveTests
{
    /// <summary>
    /// Takes the stage numbers from the assets themselves, so a newly added stage is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        foreach (var stage in StageVerification.StagesIn(AssetLocator.Find())) data.Add(stage);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_shipped_stage_saved_without_changes_keeps_every_byte(int stage)
    {
        using var h = new EditorHarness(stage);
        var before = File.ReadAllBytes(h.Files.LayoutPath);
        var doc = h.Editor.Document!;
        Assert.Null(h.Editor.LoadError);

        // Every part put back where it is, as a drag released on the spot or its position typed again writes it.
        for (var i = 0; i < doc.PartCount; i++)
        {
            // The local position is used because the layout stores a part's position relative to
            // its parent.
            var at = h.Editor.Preview.PartObject(i)!.Transform.LocalPosition;
            doc.SetPosition(i, new Vector2(at.X, at.Y));
        }
        h.Key(Key.S, ctrl: true);

        Assert.False(h.Editor.Dirty);
        // Bytes are compared rather than text, so line endings and encoding must survive too.
        Assert.Equal(before, File.ReadAllBytes(h.Files.LayoutPath));
    }

    [Theory]
    // Stage 1 writes a part on one line; stage 15 writes every value on a line of its own.
    [InlineData(1, "PegB", new[] { """    {"template": "Obstacles/Peg", "name": "PegB", "transform": {"position": [1.7, 0.0, 0]}},""" })]
    [InlineData(15, "PegA2", new[] { "     0.6," })]
    public void A_part_dragged_sideways_changes_only_its_line(int stage, string part, string[] changed)
    {
        using var h = new EditorHarness(stage);
        var before = File.ReadAllText(h.Files.LayoutPath);
        var doc = h.Editor.Document!;
        var index = Enumerable.Range(0, doc.PartCount).First(i => doc.PartName(i) == part);
        var at = h.Editor.Preview.PartObject(index)!.Transform.Position;
        // G turns snapping off, as a snapped drag could land on a grid point instead of exactly
        // one unit to the right.
        h.Key(Key.G);
        Assert.False(h.Editor.Snap);

        h.Drag(h.Screen(new Vector2(at.X, at.Y)), h.Screen(new Vector2(at.X + 1, at.Y)));
        h.Key(Key.S, ctrl: true);

        var a = before.Split('\n');
        var b = File.ReadAllText(h.Files.LayoutPath).Split('\n');
        // Equal line counts come first, since the comparison by index below would mean nothing if
        // a line had been added or removed. For PegB the x becomes 1.7 while the y stays written
        // as "0.0".
        Assert.Equal(a.Length, b.Length);
        Assert.Equal(changed, Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).Select(i => b[i]));
    }

    [Fact]
    public void Save_can_leave_the_stage_list_alone_and_says_what_it_wrote()
    {
        using var h = new EditorHarness();
        var list = File.ReadAllText(h.Files.StageListPath);
        // The button's label shows its present state, so clicking "on" turns the listing off.
        h.ClickButton("Add to list: on");
        h.ClickButton("Peg");
        h.ClickWorld(0, 0);
        h.ClickButton("Save");

        Assert.Equal(list, File.ReadAllText(h.Files.StageListPath));
        Assert.Null(h.Files.ListedAs());
        Assert.True(File.Exists(h.Files.LayoutPath));
        Assert.Equal($"saved Resources/Stages/Stage{h.Editor.StageNumber}.json", h.Editor.Message);

        // Nothing changed since the first save, so the second must say so.
        h.ClickButton("Save");
        Assert.Equal("nothing to save: the files are as they are here", h.Editor.Message);
    }
}
