/*
 * Exercises StrokeRecorder without an editor, feeding it positions and times by hand. Simplify
 * reduces a path to its corners, while Press, Move and Release build strokes that Solution turns
 * into points, waits and one speed. Begin sets the moment from which the first wait counts.
 */
using System.Numerics;
using Tarsk.Editor.Model;
using Xunit;

namespace Tarsk.Editor.Tests;

public class StrokeRecorderTests
{
    [Fact]
    public void A_path_keeps_its_corners_and_drops_the_points_on_its_straight_runs()
    {
        // Eleven points run right to (1, 0) and ten run up to (1, 1): 21 in all, of which three
        // remain.
        var path = Enumerable.Range(0, 11).Select(i => new Vector2(i * 0.1f, 0))
            .Concat(Enumerable.Range(1, 10).Select(i => new Vector2(1, i * 0.1f))).ToList();
        Assert.Equal([new(0, 0), new(1, 0), new(1, 1)], StrokeRecorder.Simplify(path));
    }

    [Fact]
    public void Taps_are_left_out_and_waits_count_from_the_last_stroke_kept()
    {
        var r = new StrokeRecorder();
        // A whole stroke drawn before Begin is not counted.
        r.Press(new Vector2(5, 5), 0.5f);
        r.Release(new Vector2(6, 5), 0.6f);
        Assert.Equal(0, r.Count);

        r.Begin(1f);
        r.Press(new Vector2(0, 0), 2f);
        for (var i = 1; i <= 10; i++) r.Move(new Vector2(i * 0.1f, 0));
        r.Release(new Vector2(1, 0), 2.2f);
        // This one moves just 0.02, so it is a tap.
        r.Press(new Vector2(3, 3), 3f);
        r.Release(new Vector2(3.02f, 3), 3.1f);
        r.Press(new Vector2(0, 1), 4f);
        for (var i = 1; i <= 20; i++) r.Move(new Vector2(0, 1 - i * 0.1f));
        r.Release(new Vector2(0, -1), 4.4f);

        var s = r.Solution(7)!;
        Assert.Equal(7, s.Stage);
        Assert.Equal(2, s.Strokes.Length);
        Assert.Equal(1f, s.Strokes[0].After);
        // The wait runs from the first stroke's release at 2.2 to the press at 4, giving 1.8; the
        // tap's release at 3.1 does not restart it.
        Assert.Equal(1.8f, s.Strokes[1].After, 3);
        Assert.Equal([new(0, 1), new(0, -1)], s.Strokes[1].Points);
        // Three units over 32 frames of the finger down (the release's frame is one of them), to a hundredth.
        Assert.Equal(0.09f, s.Speed, 3);
    }

    [Fact]
    public void Nothing_drawn_is_no_solution() => Assert.Null(new StrokeRecorder().Solution(1));
}
