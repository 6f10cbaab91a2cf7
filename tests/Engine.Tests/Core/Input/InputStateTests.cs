using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core.Input;

/// <summary>
/// Presses and releases that come between two frames: a touchpad tap or a scripted click can be over before the
/// next frame begins, and must still be seen, one change a frame, where it happened.
/// </summary>
public class InputStateTests
{
    static readonly Vector2 A = new(100, 200), B = new(140, 260);

    // Reports between frames: d = down at A, m = move to B (button as reported), u = up where the pointer is, | = a frame.
    [Theory]
    [InlineData("du|||", "Began@A Ended@A none")]
    [InlineData("dudu||||", "Began@A Ended@A Began@A Ended@A")]
    [InlineData("dm|u||", "Began@A Ended@B none")]
    [InlineData("dm||u|", "Began@A Moved@B Ended@B")]
    [InlineData("d||mu||", "Began@A Stationary@A Ended@B none")]
    public void Every_press_and_release_between_frames_shows_one_frame_each(string script, string expected)
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        var seen = new List<string>();
        foreach (var c in script)
        {
            switch (c)
            {
                case 'd': input.SetPointer(A, true); break;
                case 'u': input.SetPointer(input.ReportedPosition, false); break;
                case 'm': input.SetPointer(B, input.ReportedDown); break;
                case '|':
                    host.Step();
                    seen.Add(input.TouchCount == 0 ? "none" : $"{input.GetTouch(0).Phase}@{(input.GetTouch(0).Position == A ? "A" : "B")}");
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void A_key_tapped_between_frames_counts_as_pressed_for_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;

        input.PressKey(Key.F12);
        host.Step();
        Assert.True(input.GetKeyDown(Key.F12));
        Assert.False(input.GetKey(Key.F12));
        host.Step();
        Assert.False(input.GetKeyDown(Key.F12));
    }

    [Fact]
    public void Typed_text_shows_for_one_frame_in_order_without_control_characters()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;

        input.AddTypedText("1.");
        input.AddTypedText("5\b\n");
        Assert.Equal("", input.TypedText);
        host.Step();
        Assert.Equal("1.5", input.TypedText);
        host.Step();
        Assert.Equal("", input.TypedText);
    }
}
