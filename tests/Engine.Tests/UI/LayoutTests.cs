/*
 * Checks how canvas elements are placed on the screen: canvas scale, anchors and offsets, pivot
 * transforms and inactive branches. Tests that care about the screen shape set its size before
 * building the canvas; all of them then add elements, step the host so that layout runs, and read
 * the result from an image's Layout. A later change to a transform or to the active state is again
 * followed by a step before it is read. Expected screen values are canvas units times the scale
 * factor, with y going up from the bottom edge.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    // design shape: one canvas unit is one pixel
    [InlineData(750, 1334, 0f, 1f)]
    // a taller phone matched on width keeps the width
    [InlineData(1125, 2436, 0f, 1.5f)]
    // the same phone matched on height follows the height
    [InlineData(1125, 2436, 1f, 1.826087f)]
    // half way blends logarithmically
    [InlineData(1125, 2436, 0.5f, 1.6550319f)]
    public void Canvas_scale_follows_the_screen_shape(int width, int height, float match, float expected)
    {
        using var host = new HeadlessHost();
        host.Context.Screen.SetSize(width, height);
        // The width ratio is 1125 / 750 = 1.5 and the height ratio 2436 / 1334 = 1.826. A match of
        // 0.5 gives their geometric mean, sqrt(1.5 * 1.826) = 1.655, where a plain average would
        // give 1.663.
        var canvas = UiFixture.Canvas(match: match);
        host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1125, 2436)]
    public void Anchored_elements_keep_to_their_edges_on_both_screen_shapes(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Context.Screen.SetSize(width, height);
        var canvas = UiFixture.Canvas(match: 0f);
        // With match 0 the scale depends on width alone: 1 on the first screen and 1.5 on the
        // second, where the bar runs from x = 30 to 1095 and is 150 high.
        float s = width / 750f;
        // a bar stretched along the top, 100 units high, 20 in from each side
        var bar = UiFixture.Rect(canvas, "Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -100), new Vector2(-20, 0), new Vector2(0.5f, 1));
        var barImage = bar.SceneObject.AddComponent<Image>();
        // a 200 x 80 button 50 units above the bottom centre
        var button = UiFixture.Rect(canvas, "Play", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-100, 50), new Vector2(100, 130));
        var buttonImage = button.SceneObject.AddComponent<Image>();
        // a child that fills its parent's right half
        var half = UiFixture.Rect(button, "Half",
            new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var halfImage = half.SceneObject.AddComponent<Image>();
        host.Step();

        var barRect = barImage.Layout.ScreenBounds;
        Assert.Equal(20 * s, barRect.X, 2);
        Assert.Equal(width - 20 * s, barRect.XMax, 2);
        Assert.Equal(height, barRect.YMax, 2);
        Assert.Equal(100 * s, barRect.Height, 2);
        // This rectangle is in canvas units relative to the pivot, here the middle of the top
        // edge, so its centre is 50 below on both screens.
        Assert.Equal(new Vector2(0, -50), bar.LayoutRect.Center);

        var buttonRect = buttonImage.Layout.ScreenBounds;
        Assert.Equal(width / 2f - 100 * s, buttonRect.X, 2);
        Assert.Equal(50 * s, buttonRect.Y, 2);
        Assert.Equal(200 * s, buttonRect.Width, 2);

        var halfRect = halfImage.Layout.ScreenBounds;
        // The button is centred, so its right half starts at the middle of the screen.
        Assert.Equal(width / 2f, halfRect.X, 2);
        Assert.Equal(buttonRect.XMax, halfRect.XMax, 2);
        Assert.Equal(buttonRect.Height, halfRect.Height, 2);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var box = UiFixture.Box(canvas, "Box", new Vector2(100, 0), new Vector2(100, 50));
        var image = box.SceneObject.AddComponent<Image>();
        box.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        var r = image.Layout.ScreenBounds;
        // The centre is 375 + 100 across and 667 up. Doubling the scale must leave it there and
        // change the size alone.
        Assert.Equal(new Vector2(475, 667), r.Center);
        Assert.Equal(new Vector2(200, 100), r.Size);

        box.LocalScale = Vector3.One;
        box.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step();
        r = image.Layout.ScreenBounds;
        Assert.Equal(50f, r.Width, 3);
        Assert.Equal(100f, r.Height, 3);
        // Turned by 90 degrees, the box reaches 50 up and 25 sideways from its centre, so a point
        // 45 above is inside and one 45 to the right is not.
        Assert.True(image.Layout.ContainsScreenPoint(new Vector2(475, 667 + 45)));
        Assert.False(image.Layout.ContainsScreenPoint(new Vector2(475 + 45, 667)));
    }

    [Fact]
    public void Inactive_branches_are_not_placed()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Box(canvas, "Panel", Vector2.Zero, new Vector2(300, 300));
        var image = UiFixture.Box(panel, "Icon", Vector2.Zero, new Vector2(50, 50)).SceneObject.AddComponent<Image>();
        host.Step();
        Assert.True(image.IsPlaced);
        // The parent is switched off, not the icon itself, so the icon has to lose its place
        // through the hierarchy.
        panel.SceneObject.SetActive(false);
        host.Step();
        Assert.False(image.IsPlaced);
        Assert.DoesNotContain(image, EventSystem.Current.DrawOrder);
    }
}
