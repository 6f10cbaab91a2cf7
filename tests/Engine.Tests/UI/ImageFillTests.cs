/*
 * Checks which part of its rectangle a filled image draws, using the triangles it generates
 * instead of rendered pixels. FilledBox makes a 200 x 100 image on a canvas, the host is stepped,
 * and Mesh asks the image for its geometry. That mesh is then probed at single points with Covers,
 * or its area or vertex count is compared. The host must exist before FilledBox is called.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// The meaning of origin depends on the method: 0 and 1 are left and right for horizontal,
    /// bottom and top for vertical, while the full radial fill uses 0 for bottom and 2 for top.
    /// </summary>
    static Image FilledBox(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Box(canvas, "Gauge", Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    static UiMesh Mesh(Image image)
    {
        var mesh = new UiMesh();
        image.Populate(mesh);
        return mesh;
    }

    // a point of the local rectangle (-100..100 x -50..50) is covered by some triangle
    static bool Covers(UiMesh m, Vector2 p)
    {
        for (int i = 0; i + 2 < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // The sign of each value tells on which side of an edge p lies. Mixed signs mean
            // outside; accepting all positive or all negative makes the winding irrelevant, and
            // zero, on an edge, counts as covered. For (0,0), (4,0), (0,4), the point (1,1) gives
            // 4, 8, 4 and is inside, while (5,5) gives 20 and -24 for the first two and is
            // outside.
            float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
            float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
            float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, -90, 0, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, -30, 0, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 90, 0, true)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 30, 0, false)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, -10, true)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, -10, false)]
    // clockwise from the top: a quarter is the top-right quadrant
    [InlineData(FillMethod.Radial360, 2, 0.25f, 50, 25, true)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, -50, 25, false)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 50, -25, false)]
    // three quarters from the bottom, clockwise: all but the bottom-right quadrant
    [InlineData(FillMethod.Radial360, 0, 0.75f, -50, -25, true)]
    [InlineData(FillMethod.Radial360, 0, 0.75f, 50, 25, true)]
    [InlineData(FillMethod.Radial360, 0, 0.75f, 50, -25, false)]
    // from the bottom-left corner, clockwise starts up the left edge
    [InlineData(FillMethod.Radial90, 0, 0.5f, -90, 40, true)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 90, -40, false)]
    public void Filled_images_cover_the_part_their_fill_says(FillMethod method, int origin, float amount, float x, float y, bool covered)
    {
        using var host = new HeadlessHost();
        // A horizontal fill of 0.3 is 60 units wide: from the left it spans -100 to -40, so -90 is
        // covered and -30 is not.
        var image = FilledBox(method, origin, amount);
        host.Step();
        Assert.Equal(covered, Covers(Mesh(image), new Vector2(x, y)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Radial180, 0.5f)]
    public void Filled_area_is_the_fraction_of_the_rectangle(FillMethod method, float amount)
    {
        using var host = new HeadlessHost();
        var image = FilledBox(method, 0, amount);
        host.Step();
        // by symmetry of a rectangle about its centre, these sweeps cover exactly their fraction
        Assert.Equal(200 * 100 * amount, Mesh(image).Area(), 1);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_fill_is_clamped()
    {
        using var host = new HeadlessHost();
        var image = FilledBox(FillMethod.Radial360, 0, 0f);
        host.Step();
        Assert.Equal(0, Mesh(image).VertexCount);
        // The setter clamps, so the property reads back as 1 at once, without a step.
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
    }
}
