/*
 * Loads the out-of-game canvas and compares each fixed-size image's rectangle with the pixel size
 * of its sprite. Mismatches are gathered with their hierarchy path and asserted together at the
 * end, so one run lists them all.
 */
using Engine;
using Engine.Content;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The screens' pictures are drawn at their own shape and never blown up past their pixels.</summary>
public class OutGameCanvasLookTests
{
    [Fact]
    public void Every_fixed_size_picture_keeps_its_shape_and_has_pixels_for_its_size()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
        var canvas = Assert.IsType<SceneObject>(Resources.Load("UI/OutGameCanvas"));

        var problems = new List<string>();
        var checkedCount = 0;
        foreach (var image in canvas.GetComponentsInChildren<Image>(includeInactive: true))
        {
            // Images without a sprite have no picture to compare and are skipped.
            if (image.Sprite is not { } sprite || image.Transform is not RectTransform rect) continue;
            // stretched rectangles take their size from the parent; only fixed-size ones are checked
            if (rect.AnchorMin != rect.AnchorMax) continue;
            checkedCount++;
            var size = rect.SizeDelta;
            float drawn = size.X / size.Y, own = sprite.Rect.Width / sprite.Rect.Height;
            // Compares the two width-to-height ratios with 3% of slack: a 200x100 rectangle over a
            // 190x100 picture gives 2 / 1.9 = 1.053 and is reported.
            if (MathF.Abs(drawn / own - 1f) > 0.03f)
                problems.Add($"{Path(image.Transform)}: {size.X}x{size.Y} draws a {sprite.Rect.Width}x{sprite.Rect.Height} picture out of shape");
            if (sprite.Rect.Width < size.X || sprite.Rect.Height < size.Y)
                problems.Add($"{Path(image.Transform)}: {size.X}x{size.Y} blows up a {sprite.Rect.Width}x{sprite.Rect.Height} picture");
        }
        // Guards against an empty pass: if nothing were checked, the problem list would be empty
        // too.
        Assert.True(checkedCount > 20, $"only {checkedCount} pictures checked: the canvas lost its artwork?");
        Assert.Empty(problems);
    }

    /// <summary>
    /// Recurses to the root first, so the names read from the top down, as in Canvas/Panel/Icon.
    /// </summary>
    static string Path(Transform t) => t.Parent is null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
