/*
 * Starts the program once per case through ProgramRun and judges it from outside, by exit code and
 * output text. The error cases expect exactly one stderr line that opens with "tarsk: " and exit
 * code 2; the help case expects code 0 and an empty stderr. xUnit builds a new instance of the
 * class for each case, so each run gets its own data folder, which Dispose removes afterwards.
 */
using Xunit;

namespace Tarsk.Tests;

/// <summary>What a person sees at the terminal when a switch, a file or the display is wrong: one line, a non-zero exit.</summary>
public sealed class ProgramTests : IDisposable
{
    readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    // Arguments are split on spaces; '' stands for an empty argument.
    static string[] Split(string args) => args.Split(' ').Select(a => a == "''" ? "" : a).ToArray();

    /// <summary>
    /// The second value is only the start of the expected message. Some rows stop at "in " or ": "
    /// because the rest is left unchecked, such as the system's own reason for a failed write.
    /// Stage 51 is the first number past the last stage, and 99999999999 is above the int maximum
    /// of 2147483647, so it gets the "too big" wording instead of the "not a number" one.
    /// </summary>
    [Theory]
    [InlineData("--autoplay 0", "--autoplay needs a whole number from 1, not 0")]
    [InlineData("--autoplay 999", "there is no stage 999 (the stages are 1 to 50)")]
    [InlineData("--autoplay 51", "there is no stage 51 (the stages are 1 to 50)")]
    [InlineData("--assets /nonexistent", "assets folder not found: looked in /nonexistent; pass --assets DIR")]
    [InlineData("--frames 0", "--frames needs a whole number from 1, not 0")]
    [InlineData("--frames 99999999999", "--frames needs a whole number from 1; 99999999999 is too big")]
    [InlineData("--frames ten", "--frames needs a whole number from 1, not \"ten\"")]
    [InlineData("--data-dir ''", "--data-dir needs a value, not an empty one")]
    [InlineData("--scene nosuch --frames 1", "there is no scene named \"nosuch\" in ")]
    [InlineData("--screenshot /proc/nope/x.png --frames 1", "cannot write the screenshot /proc/nope/x.png: ")]
    [InlineData("--screenshot / --frames 1", "--screenshot needs a file name; / is a folder")]
    [InlineData("--seeds 2", "--seeds belongs to verify-stages, not the windowed game (see tarsk --help)")]
    [InlineData("--lint", "--lint belongs to verify-stages, not the windowed game (see tarsk --help)")]
    [InlineData("verify-stages --seeds 0", "--seeds needs a whole number from 1 to 1000, not 0")]
    [InlineData("verify-stages --seeds -1", "--seeds needs a whole number from 1 to 1000, not -1")]
    [InlineData("verify-stages --stage 0", "--stage needs a whole number from 1, not 0")]
    [InlineData("verify-stages --stage 51", "there is no stage 51 (the stages are 1 to 50)")]
    [InlineData("verify-stages --frames 5", "--frames belongs to the windowed game, not verify-stages (see tarsk --help)")]
    [InlineData("verify-stages extra", "unexpected \"extra\" after the command verify-stages (see tarsk --help)")]
    [InlineData("play", "unknown command \"play\" (see tarsk --help)")]
    [InlineData("soak", "soak needs the number of transitions (tarsk soak N)")]
    [InlineData("soak 0", "soak needs a whole number from 1 to 1000000, not 0")]
    [InlineData("soak 5 --frames 3", "--frames belongs to the windowed game, not soak (see tarsk --help)")]
    [InlineData("--autoplay", "--autoplay needs a value")]
    [InlineData("verify-stages tarsk://open?optout=1", "a launch address opens the windowed game, not verify-stages")]
    [InlineData("tarsk://a tarsk://b", "one launch address at most")]
    [InlineData("edit 0", "edit needs a whole number from 1 to 1000000, not 0")]
    [InlineData("edit two", "edit needs a whole number from 1 to 1000000, not \"two\"")]
    [InlineData("edit 3 4", "unexpected \"4\" after the command edit (see tarsk --help)")]
    [InlineData("edit --seeds 2", "--seeds belongs to verify-stages, not edit (see tarsk --help)")]
    [InlineData("edit 3 --screenshot shot.png", "--screenshot needs --frames N for the editor")]
    public void Bad_input_is_one_line_and_exit_2(string args, string message)
    {
        var (code, _, error) = _run.Start(Split(args));

        // The final newline is trimmed first, since splitting "message\n" would otherwise give two
        // pieces. Assert.Single then fails on a second line, such as a stack trace, and returns
        // the one line for the prefix check.
        Assert.StartsWith("tarsk: " + message, Assert.Single(error.TrimEnd('\n').Split('\n')));
        Assert.Equal(2, code);
    }

    /// <summary>
    /// The display reaches the child through the environment argument, which ProgramRun applies
    /// after removing the inherited DISPLAY. A named display that fails is quoted in the message,
    /// while an empty one gets the advice to use xvfb-run.
    /// </summary>
    [Theory]
    [InlineData(":55", "no display (cannot connect to the X server \":55\")")]
    [InlineData("garbage", "no display (cannot connect to the X server \"garbage\")")]
    [InlineData("", "no display: run under xvfb-run")]
    public void A_display_that_cannot_be_reached_is_said_in_one_line(string display, string message)
    {
        // No command is given, so the windowed game starts and has to look for its display.
        var (code, _, error) = _run.Start(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.StartsWith("tarsk: " + message, Assert.Single(error.TrimEnd('\n').Split('\n')));
        Assert.Equal(2, code);
    }

    /// <summary>
    /// A new switch or section belongs in these lists too, as the test notices only the names
    /// written here.
    /// </summary>
    [Fact]
    public void Help_names_every_switch_of_every_command_in_sections()
    {
        // No DISPLAY is passed, so help must work without one.
        var (code, output, error) = _run.Start(["--help"]);

        Assert.Equal(0, code);
        Assert.Empty(error);
        // "--seed " carries a trailing space because a plain "--seed" would also be found inside
        // "--seeds".
        foreach (var name in new[] { "--development", "--data-dir", "--assets", "--scene", "--frames", "--screenshot", "--autoplay", "--seed ",
                     "--seeds", "--stage", "--fps", "--lint", "verify-stages", "soak", "tarsk://", "--install-desktop-entry", "edit" })
            Assert.Contains(name, output);
        // The two newlines demand a blank line before each heading, "usage:" included, so some
        // text has to come before it. Line endings are normalised first, or "\r\n\r\n" would not
        // match.
        foreach (var section in new[] { "usage:", "options for every command:", "options for the window:", "options for verify-stages:", "options for soak:", "options for edit:" })
            Assert.Contains("\n\n" + section, output.ReplaceLineEndings("\n"));
    }
}
