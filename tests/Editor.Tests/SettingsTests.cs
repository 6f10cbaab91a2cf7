/*
 * Checks the editor's settings file from two sides. The real settings are compared with the game's
 * stage scene, loaded in a headless host, so the drawing area shown in the editor cannot drift
 * from the one the game uses. Broken settings are written to a temporary folder and must fail with
 * the file's path and the fault.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Tarsk.Editor.Model;
using Xunit;

namespace Tarsk.Editor.Tests;

public class SettingsTests
{
    [Fact]
    public void The_drawable_area_drawn_is_the_one_the_stage_scene_takes_strokes_on()
    {
        var assets = AssetLocator.Find();
        var settings = EditorSettings.Load(assets);
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = assets, LogToFile = false });
        host.Context.MakeCurrent();
        host.LoadScene(SceneNames.Stage);
        var touchable = host.Context.Settings.NameToLayer("Touchable");
        // Single also demands that exactly one box is on the Touchable layer; a second one would
        // fail the test.
        var area = SceneManager.FindAll<BoxCollider>().Single(b => b.SceneObject.Layer == touchable);

        // The collider's centre is relative to its object, so it is turned into a world position
        // before the comparison.
        var center = area.Transform.TransformPoint(area.Center);
        Assert.Equal(new Vector2(center.X, center.Y), settings.DrawAreaCenter);
        Assert.Equal(new Vector2(area.Size.X, area.Size.Y), settings.DrawAreaSize);
    }

    [Theory]
    [InlineData("""{"grid": 0}""", "\"grid\" must be above 0")]
    [InlineData("""{"parts": [{"entry": {"template": "Glass/Glass"}}]}""", "every part has a \"label\"")]
    [InlineData("""{"parts": [{"label": "Glass"}]}""", "part \"Glass\" has no \"entry\" object")]
    [InlineData("""{"parts": [""", "broken JSON at line 1")]
    public void Broken_settings_name_the_file_and_the_fault(string json, string message)
    {
        var dir = Directory.CreateTempSubdirectory("tarsk-editor-settings-").FullName;
        try
        {
            // The folder has to exist first, as File.WriteAllText does not create it.
            Directory.CreateDirectory(Path.Combine(dir, "Editor"));
            File.WriteAllText(Path.Combine(dir, EditorSettings.File), json);
            var e = Assert.Throws<InvalidDataException>(() => EditorSettings.Load(dir));
            Assert.StartsWith(Path.Combine(dir, EditorSettings.File) + ": ", e.Message);
            Assert.Contains(message, e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
