/*
 * Checks what the loaders do with content that cannot be used: they report it in words that lead
 * to the mistake, and leave nothing half loaded behind. Templates go through Resources.Load, which
 * returns null and logs to the ContentFolder's Errors; scenes go through SceneManager.LoadScene,
 * whose operation carries the error once the host has stepped. ContentFolder supplies the files
 * and the host for the length of one test. The template table pairs a broken text with the
 * fragments its message must contain, so a new kind of error needs just a new row.
 */
using Xunit;

namespace Engine.Tests.Content;

public class ErrorTests
{
    // Each row: the template "Broken" (and helpers), what the single error must name.
    public static TheoryData<string, string, string[]> BrokenTemplates => new()
    {
        { "broken JSON", """{ "name": "Broken", "components": [ """, ["Resources/Broken.json", "broken JSON", "line 1"] },
        { "unknown type", """{ "name": "Broken", "children": [ { "name": "Kid", "components": [ { "type": "Nope" } ] } ] }""",
            ["Resources/Broken.json", "\"Broken/Kid\"", "unknown component type \"Nope\""] },
        { "ambiguous type", """{ "name": "Broken", "components": [ { "type": "Twin" } ] }""",
            ["Resources/Broken.json", "\"Broken\"", "ambiguous", "Engine.Tests.Content.TwinA.Twin", "full name"] },
        { "unknown field", """{ "name": "Broken", "components": [ { "type": "Jar", "Capacty": 1 } ] }""",
            ["Resources/Broken.json", "\"Broken\"", "Jar.Capacty", "no field"] },
        { "run-time field", """{ "name": "Broken", "components": [ { "type": "ValueBag", "_mState": 1 } ] }""",
            ["Resources/Broken.json", "ValueBag._mState", "run-time state"] },
        { "field under its content name", """{ "name": "Broken", "components": [ { "type": "ValueBag", "_mRenamed": 1 } ] }""",
            ["Resources/Broken.json", "ValueBag._mRenamed", "as \"Renamed\""] },
        { "wrong type", """{ "name": "Broken", "children": [ { "name": "Kid", "components": [ { "type": "Jar", "Capacity": "full" } ] } ] }""",
            ["Resources/Broken.json", "\"Broken/Kid\"", "Jar.Capacity", "expected a number"] },
        { "wrong item type", """{ "name": "Broken", "components": [ { "type": "ValueBag", "Levels": [1, "two"] } ] }""",
            ["Resources/Broken.json", "ValueBag.Levels", "item 1"] },
        { "unknown enum name", """{ "name": "Broken", "components": [ { "type": "ValueBag", "Shape": "Square" } ] }""",
            ["Resources/Broken.json", "ValueBag.Shape", "\"Square\"", "Round"] },
        { "dangling reference", """{ "name": "Broken", "components": [ { "type": "Jar", "Partner": { "ref": "Broken/Nobody" } } ] }""",
            ["Resources/Broken.json", "Jar.Partner", "Broken/Nobody"] },
        { "reference without the component", """{ "name": "Broken", "components": [ { "type": "Jar", "Feed": { "ref": "Broken" } } ] }""",
            ["Resources/Broken.json", "Jar.Feed", "has no Spout"] },
        { "missing template field", """{ "name": "Broken", "components": [ { "type": "ValueBag", "Spawn": { "template": "Gone" } } ] }""",
            ["Resources/Broken.json", "ValueBag.Spawn", "no template \"Gone\""] },
        { "missing nested template", """{ "name": "Broken", "children": [ { "template": "Gone", "name": "G" } ] }""",
            ["Resources/Broken.json", "\"Broken/G\"", "template", "no template \"Gone\""] },
        { "missing asset", """{ "name": "Broken", "components": [ { "type": "ValueBag", "Notes": "Texts/none" } ] }""",
            ["Resources/Broken.json", "ValueBag.Notes", "Texts/none"] },
        { "template cycle", """{ "name": "Broken", "children": [ { "template": "Loop" } ] }""",
            ["Resources/Broken.json", "cycle", "Broken -> Loop -> Broken"] },
        { "error inside a nested template", """{ "name": "Broken", "children": [ { "template": "Bad", "name": "B1" } ] }""",
            ["Resources/Bad.json", "Jar.Capacity", "used by Resources/Broken.json", "\"Broken/B1\""] },
        { "unknown object key", """{ "name": "Broken", "compnents": [] }""", ["Resources/Broken.json", "\"Broken\"", "compnents"] },
        { "override of a missing child", """{ "name": "Broken", "children": [ { "template": "Bad", "overrides": { "Nope": {} } } ] }""",
            ["Resources/Bad.json"] },
        { "data file as a template", """{ "skin": 3, "price": 100 }""", ["Resources/Broken.json", "not an object template", "TextAsset"] },
        { "component template without it", """{ "name": "Broken", "components": [ { "type": "ValueBag", "JarTemplate": { "template": "Plain" } } ] }""",
            ["Resources/Broken.json", "ValueBag.JarTemplate", "\"Plain\" has no Jar"] },
        { "layer name", """{ "name": "Broken", "layer": "Nowhere" }""", ["Resources/Broken.json", "layer", "Nowhere"] },
        { "number too big for a float", """{ "name": "Broken", "components": [ { "type": "Jar", "Capacity": 1e39 } ] }""",
            ["Resources/Broken.json", "Jar.Capacity", "1e39"] },
        { "vector item too big for a float", """{ "name": "Broken", "components": [ { "type": "ValueBag", "Offset": [0, -1e40, 0] } ] }""",
            ["Resources/Broken.json", "ValueBag.Offset", "item 1"] },
    };

    /// <summary>
    /// Fragments are matched rather than whole messages, so wording may change as long as file,
    /// object path and field stay. Item numbers count from 0: in [1, "two"] the bad one is item 1.
    /// The rows with 1e39 and -1e40 are valid JSON numbers but lie beyond the float limit of about
    /// 3.4e38, so they must be refused and not turned into infinity.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_gives_null_and_one_error_naming_file_object_and_field(string what, string json, string[] named)
    {
        // The three helpers are present for every row, though few rows use them. Loop nests
        // Broken, which closes the cycle Broken -> Loop -> Broken; Plain has no components, so a
        // field that wants a Jar template cannot take it; Bad fails by itself, so an error can be
        // traced through the template that nests it.
        using var f = new ContentFolder()
            .Resource("Broken.json", json)
            .Resource("Loop.json", """{ "name": "Loop", "children": [ { "template": "Broken" } ] }""")
            .Resource("Plain.json", """{ "name": "Plain" }""")
            .Resource("Bad.json", """{ "name": "Bad", "components": [ { "type": "Jar", "Capacity": true } ] }""");

        // A failed load is an answer here, not an exception: the caller gets null and the reason
        // goes to the log.
        Assert.Null(Resources.Load("Broken"));

        // Single matters as much as the text: one mistake must not set off follow-up errors, even
        // when it sits in a nested template.
        var error = Assert.Single(f.Errors);
        // The message carries the row's label and the full error, since a bare failed Contains
        // would not tell which fragment was missing.
        foreach (var part in named) Assert.True(error.Contains(part, StringComparison.Ordinal), $"{what}: \"{part}\" missing from: {error}");
    }

    /// <summary>
    /// "Early" is valid and stands before the broken "Late", so a loader that built objects as it
    /// read them would leave Early behind. Its absence, and an empty Jar.Created, show that nothing
    /// of the scene came alive before the whole of it was accepted.
    /// </summary>
    [Fact]
    public void A_failed_scene_load_reports_the_error_and_leaves_the_previous_scene_running()
    {
        using var f = new ContentFolder()
            .Scene("Good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Jar", "Capacity": 2 } ] } ] }""")
            .Scene("Bad", """
                { "objects": [
                  { "name": "Early", "components": [ { "type": "Jar", "Capacity": 1 } ] },
                  { "name": "Late", "components": [ { "type": "Jar", "Partner": { "ref": "Missing" } } ] }
                ] }
                """);
        var good = f.Host.LoadScene("Good");
        // Loading Good has recorded Keeper's jar. Without the clear, the check below that no jar
        // was created would fail on that one.
        Jar.Created.Clear();

        // The result is read after one host step, when the operation must be done. A failure also
        // counts as done, so IsDone alone does not mean success; Error tells the two apart.
        var op = SceneManager.LoadScene("Bad");
        f.Host.Step();

        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains("Scenes/Bad.json", op.Error);
        Assert.Contains("\"Late\"", op.Error);
        Assert.Contains("Jar.Partner", op.Error);
        // The failure is given twice, in op.Error for the caller and once in the log.
        Assert.Single(f.Errors);
        // The same instance must still be active and loaded, and the count of 1 rules out a
        // leftover scene beside it.
        Assert.Same(good, SceneManager.ActiveScene);
        Assert.True(good.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.NotNull(SceneObject.Find("Keeper"));
        Assert.Null(SceneObject.Find("Early"));
        Assert.Empty(Jar.Created);

        // A few more frames show that the old scene still runs and was not merely left in place to
        // be unloaded on a later step.
        f.Host.Step(3);
        Assert.True(SceneObject.Find("Keeper")!.GetComponent<Jar>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_scene_file_that_is_not_a_list_of_objects_fails_with_the_file_named()
    {
        // Valid JSON with the wrong shape: there is no "objects" key, so the message must name
        // that key along with the file.
        using var f = new ContentFolder().Scene("Odd", """{ "name": "Odd" }""");
        var op = SceneManager.LoadScene("Odd");
        f.Host.Step();
        Assert.Contains("Scenes/Odd.json", op.Error);
        Assert.Contains("\"objects\"", op.Error);
    }
}
