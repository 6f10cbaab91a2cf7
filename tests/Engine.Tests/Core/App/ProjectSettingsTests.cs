/*
 * Checks how ProjectSettings.Load combines the engine's built-in layers and tags with those of a
 * JSON file. A missing file gives the built-in set alone, while a file that names an undeclared
 * layer throws FormatException. The tests that need a file write it to a temporary folder,
 * overwrite it to try a second text, and remove the folder in a finally block.
 */
using Xunit;

namespace Engine.Tests.Core;

public class ProjectSettingsTests
{
    [Fact]
    public void Without_a_file_only_the_engines_own_layers_and_tags_exist()
    {
        var settings = ProjectSettings.Load(Path.Combine(Path.GetTempPath(), "tarsk-no-such-folder", "ProjectSettings.json"));

        // There are 32 layer slots, and an unnamed one gives an empty string, which the filter
        // drops. The names sit at 0, 1, 2 and 5, so 3 and 4 are free for a game to name.
        Assert.Equal(["Default", "TransparentFX", "Ignore Raycast", "UI"],
            Enumerable.Range(0, 32).Select(settings.LayerToName).Where(n => n != ""));
        Assert.Equal((0, 2, 5), (settings.NameToLayer("Default"), settings.NameToLayer("Ignore Raycast"), settings.NameToLayer("UI")));
        Assert.Equal(["Untagged", "MainCamera", "Player"], settings.Tags);
        Assert.True(settings.LayersCollide2D(0, 31));
    }

    [Fact]
    public void A_liquid_layer_takes_its_settings_from_the_file_and_the_defaults()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tarsk-settings-").FullName, "ProjectSettings.json");
        File.WriteAllText(file, """{ "layers": { "4": "Water" }, "fluid2D": { "layer": "Water", "range": 0.25, "cohesion": 0 } }""");
        try
        {
            // Without a file there is no liquid at all: Fluid2D is null rather than a set of
            // defaults.
            Assert.Null(ProjectSettings.Load(Path.Combine(Path.GetTempPath(), "tarsk-no-such-folder", "ProjectSettings.json")).Fluid2D);
            var fluid = ProjectSettings.Load(file).Fluid2D!;
            // The cohesion of 0 must come through as given and not be taken for a missing value.
            // Stiffness is absent from the file, so it falls back to the default.
            Assert.Equal((4, 0.25f, 0f), (fluid.Layer, fluid.Range, fluid.Cohesion));
            Assert.Equal(new Fluid2DSettings().Stiffness, fluid.Stiffness);

            // Each load starts afresh: Water was declared by the text before, but this one has no
            // "layers", so the name is unknown.
            File.WriteAllText(file, """{ "fluid2D": { "layer": "Water" } }""");
            Assert.Contains("unknown layer", Assert.Throws<FormatException>(() => ProjectSettings.Load(file)).Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Fact]
    public void The_file_adds_the_games_layers_tags_and_collision_exceptions()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tarsk-settings-").FullName, "ProjectSettings.json");
        File.WriteAllText(file, """
            { "layers": { "8": "Walls", "9": "Ghosts" }, "tags": ["Player", "Enemy"], "ignoreCollision2D": [["Ghosts", "Walls"]] }
            """);
        try
        {
            var settings = ProjectSettings.Load(file);

            Assert.Equal((8, 9, 0), (settings.NameToLayer("Walls"), settings.NameToLayer("Ghosts"), settings.NameToLayer("Default")));
            // Player is both built in and listed in the file, yet appears once; Enemy is added
            // after the built-in tags.
            Assert.Equal(["Untagged", "MainCamera", "Player", "Enemy"], settings.Tags);
            // The pair is written once, as Ghosts and Walls, but holds in both directions. It does
            // not stop Walls from colliding with Walls.
            Assert.False(settings.LayersCollide2D(8, 9));
            Assert.False(settings.LayersCollide2D(9, 8));
            Assert.True(settings.LayersCollide2D(8, 8));

            File.WriteAllText(file, """{ "ignoreCollision2D": [["Walls", "Default"]] }""");
            var error = Assert.Throws<FormatException>(() => ProjectSettings.Load(file));
            // The message must name the file as well as the cause.
            Assert.Contains(file, error.Message);
            Assert.Contains("unknown layer", error.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }
}
