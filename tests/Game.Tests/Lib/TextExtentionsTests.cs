/*
 * Checks the short number format of AppendUnit and the counting text of NumberAnimation. For the
 * animations, NewText makes a label on a headless host, the test starts a count, and Record steps
 * frames while collecting the values shown. A count moves by whole steps of at least one and ends
 * exactly on its target, so the tests compare the sequence of values rather than their timing.
 */
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Game.Tests.Lib;

public class TextExtentionsTests
{
    /// <summary>
    /// At most one decimal is kept, rounded: 12345 gives 12.3K and 1999 gives 2K. The unit is
    /// chosen before rounding, so 999999 becomes 1000K and not 1M. Negative numbers get no unit.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(12345, "12.3K")]
    [InlineData(1999, "2K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(-5000, "-5000")]
    [InlineData(0, "0")]
    public void AppendUnit_writes_thousands_and_millions(int number, string expected) =>
        Assert.Equal(expected, TextExtentions.AppendUnit(number));

    static (HeadlessHost host, Text text, List<string> shown) NewText(string initial = "")
    {
        var host = new HeadlessHost();
        var text = new SceneObject("Label").AddComponent<Text>();
        text.Value = initial;
        return (host, text, new List<string>());
    }

    /// <summary>
    /// Adds a value when it differs from the last one, so the list holds changes, not frames.
    /// Reading before the step catches the starting text, and the check after the loop catches the
    /// last step's. Needs at least one frame, or shown[^1] fails on the empty list.
    /// </summary>
    static void Record(HeadlessHost host, Text text, List<string> shown, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (shown.Count == 0 || shown[^1] != text.Value) shown.Add(text.Value);
            host.Step();
        }
        if (shown[^1] != text.Value) shown.Add(text.Value);
    }

    [Fact]
    public void A_count_of_120_over_a_second_steps_by_two_each_frame_and_ends_on_the_target()
    {
        var (host, text, shown) = NewText("0");
        using var _ = host;
        // One second is about 60 frames, so 120 is spread as 2 a frame; the 80 frames recorded
        // leave room to finish.
        text.NumberAnimation(1f, 0, 120, "");
        Record(host, text, shown, 80);
        Assert.Equal("0", shown[0]);
        Assert.Equal("2", shown[1]);
        Assert.Equal("4", shown[2]);
        Assert.Equal("120", shown[^1]);
        // Pairs each value with its successor to show that the count rises strictly.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(int.Parse(p.Second) > int.Parse(p.First)));
    }

    [Fact]
    public void A_falling_count_steps_by_one_and_writes_the_end_text()
    {
        var (host, text, shown) = NewText();
        using var _ = host;
        text.NumberAnimation(1f, 10, 7, "pt");
        Record(host, text, shown, 80);
        Assert.Equal(new[] { "10pt", "9pt", "8pt", "7pt" }, shown);
    }

    [Fact]
    public void A_prefix_is_shown_before_every_number_and_a_short_duration_still_ends_exactly()
    {
        var (host, text, shown) = NewText();
        using var _ = host;
        // 0.1 seconds is about 6 frames, so the steps must be large, near 167, and the last must
        // land on 1000 without passing it.
        text.NumberAnimation(0.1f, 0, 1000, "x", "");
        Record(host, text, shown, 30);
        Assert.All(shown, s => Assert.StartsWith("x", s));
        Assert.Equal("x1000", shown[^1]);
        Assert.True(shown.Count < 12, string.Join(",", shown));
    }

    [Fact]
    public void The_forms_reading_the_text_count_from_zero_when_it_holds_no_integer()
    {
        var (host, text, shown) = NewText("abc");
        using var _ = host;
        // "abc" is no integer, so the start is 0. All four values appear within 30 frames although
        // the duration is 5 seconds: a small count is not stretched to fill it.
        text.NumberAnimation(5f, 3, "");
        Record(host, text, shown, 30);
        Assert.Equal(new[] { "0", "1", "2", "3" }, shown);
    }

    [Fact]
    public void Equal_start_and_end_leave_the_text_alone_and_deactivating_stops_the_count()
    {
        var (host, text, shown) = NewText("5");
        using var _ = host;
        // With nothing to count, the label is not rewritten, so even the end text "!" does not
        // appear.
        text.NumberAnimation(1f, 5, 5, "!");
        host.Step(3);
        Assert.Equal("5", text.Value);

        text.NumberAnimation(1f, 0, 100, "");
        host.Step(5);
        text.SceneObject.SetActive(false);
        var stopped = text.Value;
        host.Step(120);
        Assert.Equal(stopped, text.Value);
        // Guards the check above: had the count already finished, an unchanged text would prove
        // nothing.
        Assert.NotEqual("100", stopped);
    }

    [Fact]
    public void The_float_form_reformats_and_a_falling_float_count_steps_by_one()
    {
        var (host, text, shown) = NewText();
        using var _ = host;
        text.NumberAnimation(1f, 5f, 2.5f, "F2", "$", "");
        Record(host, text, shown, 90);
        // After 3 a full step would give 2, below the target, so the count lands on 2.5. Despite
        // "F2", no trailing zeros are expected: "$5", not "$5.00".
        Assert.Equal(new[] { "$5", "$4", "$3", "$2.5" }, shown);
    }
}
