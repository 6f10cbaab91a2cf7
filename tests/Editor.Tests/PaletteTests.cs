/*
 * Checks that what the palette offers can be put on a stage. Parts are placed by clicking a button
 * and then the frame, or by dragging from the button, and each is then looked up by index in both
 * the document and the preview. The palette itself comes from EditorSettings.Load on the harness's
 * assets, so a template file added to a listed folder appears there.
 */
using App.Tarsk;
using Engine;
using Engine.Physics;
using Tarsk.Editor.Model;
using Xunit;

namespace Tarsk.Editor.Tests;

public class PaletteTests
{
    [Fact]
    public void Every_part_of_the_palette_places_and_loads()
    {
        using var h = new EditorHarness();
        var palette = EditorSettings.Load(h.Assets).Palette;
        Assert.Contains(palette, p => p.Template == "Dokan/Dokan");
        Assert.Contains(palette, p => p.Template == "Glass/Glass");
        foreach (var (item, i) in palette.Select((p, i) => (p, i)))
        {
            h.ClickButton(item.Label);
            // Lays the parts out in rows of six, with x from -3 to 2 and y one higher for each
            // row: part 7 lands at (-2, -3). Loading is checked after each one, so a failure names
            // the part that caused it.
            h.ClickWorld(-3 + i % 6, -4 + i / 6);
            Assert.True(h.Editor.LoadError is null, $"{item.Label}: {h.Editor.LoadError}");
        }
        Assert.Equal(palette.Count, h.Editor.Document!.PartCount);
        Assert.All(Enumerable.Range(0, palette.Count), i => Assert.NotNull(h.Editor.Preview.PartObject(i)));
    }

    [Fact]
    public void A_template_put_in_a_listed_folder_shows_in_the_palette_without_a_change_to_the_editor()
    {
        const string spinner = """{"name": "Spinner", "components": [{"type": "BoxCollider2D"}, {"type": "Block", "_Size": [1.2, 0.2]}]}""";
        using var h = new EditorHarness(prepareAssets: assets =>
        {
            File.WriteAllText(Path.Combine(assets, "Resources", "Obstacles", "Spinner.json"), spinner);
            // A material beside it is no part.
            File.WriteAllText(Path.Combine(assets, "Resources", "Obstacles", "Paint.json"), """{"shader": "Unlit", "color": "#FF0000"}""");
        });
        h.ClickButton("Spinner");
        h.ClickWorld(1, 1);
        Assert.Equal("Obstacles/Spinner", h.Editor.Document!.TemplateOf(0));
        // The template gives its collider no size, so 1.2 by 0.2 here shows that the Block's _Size
        // reached the collider.
        Assert.Equal(new System.Numerics.Vector2(1.2f, 0.2f), h.Editor.Preview.PartObject(0)!.GetComponent<BoxCollider2D>()!.Size);
        Assert.DoesNotContain(EditorSettings.Load(h.Assets).Palette, p => p.Label == "Paint");
    }

    [Fact]
    public void A_part_can_be_dragged_from_the_palette_into_the_frame()
    {
        using var h = new EditorHarness();
        h.Drag(h.Button("Glass"), h.Screen(new System.Numerics.Vector2(1, -2)));
        Assert.Equal("Glass/Glass", h.Editor.Document!.TemplateOf(0));
        Assert.Equal(new System.Numerics.Vector3(1, -2, 0), h.Editor.Preview.PartObject(0)!.Transform.Position);
        Assert.NotNull(h.Editor.Preview.PartObject(0)!.GetComponent<Glass>());
    }
}
