/*
 * Checks Resources.LoadTemplateText, which loads a template from a string under a given path.
 * After a success, Resources.Load on that path returns the same template until Resources.Forget
 * drops it and the file is read again. A text that does not load throws ContentException and
 * leaves the earlier template in place.
 */
using Engine.Content;
using Xunit;

namespace Engine.Tests.Content;

/// <summary>A template given as text (an editor's unsaved file) stands in for its file until it is forgotten.</summary>
public class TemplateTextTests
{
    const string OnDisk = """{"name": "Box", "components": [{"type": "Jar", "Capacity": 1}]}""";

    /// <summary>
    /// Tells the versions apart: the file says 1, and the texts given in its place say other
    /// numbers.
    /// </summary>
    static float Capacity(SceneObject? template) => template!.GetComponent<Jar>()!.Capacity;

    [Fact]
    public void Text_stands_in_for_the_file_until_forgotten()
    {
        using var folder = new ContentFolder().Resource("Parts/Box.json", OnDisk);
        Assert.Equal(1, Capacity(Resources.Load("Parts/Box")));

        var put = Resources.LoadTemplateText("Parts/Box", """{"name": "Box", "components": [{"type": "Jar", "Capacity": 7}]}""");
        Assert.Equal(7, Capacity(put));
        Assert.Same(put, Resources.Load("Parts/Box"));

        // Forget drops the template made from text, so the next Load goes back to the file and its
        // 1.
        Resources.Forget("Parts/Box");
        Assert.Equal(1, Capacity(Resources.Load("Parts/Box")));
    }

    /// <summary>
    /// Stage9 exists only as text, yet it nests Parts/Box from its file. The override key "." means
    /// the nested template's own root, so the Jar's 1 becomes 3.
    /// </summary>
    [Fact]
    public void Text_for_a_template_without_a_file_loads_and_nests_others()
    {
        using var folder = new ContentFolder().Resource("Parts/Box.json", OnDisk);
        var stage = Resources.LoadTemplateText("Stages/Stage9", """{"name": "Stage9", "children": [{"template": "Parts/Box", "name": "B", "overrides": {".": {"Jar": {"Capacity": 3}}}}]}""");
        Assert.Equal(3, Capacity(stage.Transform.Find("B")!.SceneObject));
    }

    /// <summary>
    /// The second row is a cycle because the text stands for Parts/Box itself and nests that same
    /// path.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Box", "components": [{"type": "Jar", "Capacity": "a"}]}""", "Resources/Parts/Box.json, object \"Box\", field Jar.Capacity: expected a number")]
    [InlineData("""{"name": "Box", "children": [{"template": "Parts/Box"}]}""", "template cycle")]
    [InlineData("""{"name": "Box", """, "Resources/Parts/Box.json: broken JSON")]
    public void Text_that_does_not_load_says_why_and_keeps_what_was_there(string text, string message)
    {
        using var folder = new ContentFolder().Resource("Parts/Box.json", OnDisk);
        var before = Resources.Load("Parts/Box");
        var e = Assert.Throws<ContentException>(() => Resources.LoadTemplateText("Parts/Box", text));
        Assert.Contains(message, e.Message);
        // The same instance, not just an equal one: the failed text must not have dropped or
        // reloaded it.
        Assert.Same(before, Resources.Load("Parts/Box"));
    }
}
