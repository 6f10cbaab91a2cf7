using Engine;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The layers and the tag the stage parts look up by name are the game's own, declared in its settings file.</summary>
public class ProjectSettingsTests
{
    [Theory]
    [InlineData("Touchable", 8)]
    [InlineData("CaptureWater", 9)]
    [InlineData("Water", 4)]
    public void The_game_declares_its_layers(string name, int layer)
    {
        var settings = ProjectSettings.Load(Path.Combine(AssetLocator.Find(), "ProjectSettings.json"));
        Assert.Equal(layer, settings.NameToLayer(name));
        Assert.Contains(InspectorData.Tag.Water, settings.Tags);
    }
}
