/*
 * Checks how a view is fitted into a window and how points are converted between the two. Fit
 * keeps the design shape of 750 by 1334, or any shape within a given range, and centres the view
 * between bars. The expected sizes are whole pixels.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// For 375 by 1000 the height is 375 * 1334 / 750 = 667, and the 333 left over make bars of
    /// 166.5, so the view starts at 166.
    /// </summary>
    [Theory]
    // exact shape: no bars
    [InlineData(750, 1334, 0, 0, 750, 1334)]
    // too wide: bars left and right
    [InlineData(1000, 1334, 125, 0, 750, 1334)]
    // too tall: bars above and below
    [InlineData(375, 1000, 0, 166, 375, 667)]
    public void The_view_keeps_the_design_shape_centred_between_bars(int ww, int wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight));
    }

    /// <summary>
    /// For 4000 by 500 the width is 500 * 32 / 9, rounded to 1778, and (4000 - 1778) / 2 = 1111.
    /// </summary>
    [Theory]
    // shapes inside the range take the whole window
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    // wider than 32:9: bars left and right
    [InlineData(4000, 500, 1111, 0, 1778, 500)]
    // narrower than 9:32: bars above and below
    [InlineData(200, 1000, 0, 144, 200, 711)]
    public void A_range_of_shapes_takes_the_window_as_it_is_and_bars_only_beyond(int ww, int wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh, 9f / 32f, 32f / 9f);
        Assert.Equal((x, y, w, h), (box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight));
    }

    [Fact]
    public void Window_pixels_map_to_view_pixels_with_the_origin_at_the_bottom_left()
    {
        var box = Letterbox.Fit(1000, 1334);
        // Window y runs down and view y runs up, so the view's top left corner, just past the 125
        // pixel bar, becomes (0, 1334).
        Assert.Equal(new Vector2(0, 1334), box.WindowToView(new Vector2(125, 0)));
        Assert.Equal(new Vector2(750, 0), box.WindowToView(new Vector2(875, 1334)));
        Assert.True(box.ContainsWindowPoint(new Vector2(500, 600)));
        Assert.False(box.ContainsWindowPoint(new Vector2(100, 600)));
        var p = new Vector2(321, 456);
        Assert.Equal(p, box.WindowToView(box.ViewToWindow(p)));
    }

    [Fact]
    public void A_minimised_window_has_no_view()
    {
        // Neither side has a length here, so the fit must not divide by one.
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(0, box.PixelWidth);
        var (w, h) = Letterbox.DefaultWindowSize(1920, 1080);
        // 918 is 85% of 1080, and the width follows from the design shape: 918 * 750 / 1334 is 516
        // after rounding.
        Assert.Equal(918, h);
        Assert.Equal(516, w);
    }
}
