/*
 * Opens stages whose layout is at fault and checks what the editor still allows. With readable
 * JSON but a bad part, the document exists, the error names the part, and the rest is previewed.
 * With a file that cannot be read as a layout there is no document, so saving and playing do
 * nothing until the file is mended and reloaded. The last test starts from a good stage and
 * expects an edit that fails on loading to be rolled back.
 */
using Engine;
using Xunit;

namespace Tarsk.Editor.Tests;

/// <summary>A stage that does not load is shown with its content error (file, object, field); the editor goes on.</summary>
public class LoadErrorTests
{
    const int Stage = 40;

    /// <summary>
    /// The callback writes the layout into the harness's assets folder, so the editor opens stage
    /// 40 with this text already in place.
    /// </summary>
    static EditorHarness WithLayout(string layout) => new(Stage, assets =>
        File.WriteAllText(Path.Combine(assets, "Resources", "Stages", $"Stage{Stage}.json"), layout));

    [Theory]
    [InlineData("""{"name": "Stage40", "children": [{"template": "Obstacles/Peg", "name": "Good"}, {"template": "Glass/Glass", "name": "Bad", "overrides": {".": {"Glass": {"_Nope": 1}}}}]}""",
        "Resources/Stages/Stage40.json, object \"Stage40/Bad\", field Glass._Nope: Glass has no field \"_Nope\"")]
    [InlineData("""{"name": "Stage40", "children": [{"template": "Obstacles/Peg", "name": "Good"}, {"template": "Obstacles/Gone", "name": "Bad"}]}""",
        "Resources/Stages/Stage40.json, object \"Stage40/Bad\", template: no template \"Obstacles/Gone\"")]
    [InlineData("""{"name": "Stage40", "children": [{"template": "Obstacles/Peg", "name": "Good"}, {"template": "Obstacles/Peg", "name": "Bad", "overrides": {".": {"Block": {"_Size": "big"}}}}]}""",
        "Resources/Stages/Stage40.json, object \"Stage40/Bad\", field Block._Size: expected an array of 2 numbers")]
    public void A_part_that_does_not_load_is_named_and_the_others_still_show(string layout, string error)
    {
        using var h = WithLayout(layout);
        Assert.StartsWith(error, h.Editor.LoadError);
        Assert.True(h.Editor.Screen.ErrorBanner.ActiveSelf);
        // Part 0 is "Good" and part 1 is "Bad" in each layout. One failing part must not stop the
        // other from being built, and the same error is kept for the part as for the stage.
        Assert.NotNull(h.Editor.Preview.PartObject(0));
        Assert.Null(h.Editor.Preview.PartObject(1));
        Assert.StartsWith(error, h.Editor.Preview.PartError(1));

        // Deleting the part at fault mends the stage.
        h.Editor.Select(1);
        // One frame runs between selecting the part and pressing Delete.
        h.Host.Step();
        h.Key(Key.Delete);
        Assert.Null(h.Editor.LoadError);
        Assert.False(h.Editor.Screen.ErrorBanner.ActiveSelf);
    }

    /// <summary>
    /// The first layout is 64 characters long, its last space included, and ends inside the list,
    /// so the fault is reported one past the end, at column 65.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Stage40", "children": [ {"template": "Obstacles/Peg"} """, "Resources/Stages/Stage40.json: broken JSON at line 1, column 65")]
    [InlineData("""["not", "a", "stage"]""", "Resources/Stages/Stage40.json: a stage layout is one object")]
    [InlineData("""{"name": "Stage40", "children": {"template": "Obstacles/Peg"}}""", "Resources/Stages/Stage40.json: \"children\" must be a list of parts")]
    public void A_file_that_cannot_be_edited_is_shown_and_read_again_once_mended(string layout, string error)
    {
        using var h = WithLayout(layout);
        Assert.StartsWith(error, h.Editor.LoadError);
        Assert.Null(h.Editor.Document);
        // With no document there is nothing to write, and the save key must leave the faulty text
        // on disk exactly as it was for someone to mend.
        h.Key(Key.S, ctrl: true);
        Assert.Equal(layout, File.ReadAllText(h.Files.LayoutPath));
        h.Key(Key.P);
        Assert.False(h.Editor.PlayTesting);

        // The file is mended outside the editor, so the good text is picked up through Reload.
        File.WriteAllText(h.Files.LayoutPath, """{"name": "Stage40", "children": [{"template": "Obstacles/Peg"}]}""");
        h.ClickButton("Reload");
        Assert.Null(h.Editor.LoadError);
        Assert.Equal(1, h.Editor.Document!.PartCount);
    }

    [Fact]
    public void A_change_that_would_break_a_loading_stage_is_taken_back()
    {
        using var h = new EditorHarness(1);
        var before = h.Editor.Document!.Text;
        // The click selects the stage's pipe, and the check below guards against the layout moving
        // it, which would send the edit to another part.
        h.ClickWorld(-2.3f, 5f);
        Assert.Equal("Dokan", h.Editor.Document.PartName(h.Editor.Selected));
        // A reference to an object the stage does not have: only loading the stage can tell.
        h.SetField("_launchParticles", """[{"ref": "Stage1/Nobody", "component": "ParticleSystem"}]""");
        Assert.Contains("was not made", h.Editor.Message);
        Assert.Contains("reference to \"Stage1/Nobody\": no such object", h.Editor.Message);
        Assert.Equal(before, h.Editor.Document!.Text);
        Assert.Null(h.Editor.LoadError);
        // A change taken back must leave no undo step, or Ctrl+Z would step through an edit that
        // never held.
        Assert.False(h.Editor.History.CanUndo);
    }
}
