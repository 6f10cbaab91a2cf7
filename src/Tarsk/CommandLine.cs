/*
 * Turns the argument list into one CommandLine object, or throws a UsageException that says what
 * is wrong. Parse makes a single pass from left to right, converting values and checking their
 * ranges as it meets them, and notes which switches were given. Rules that depend on the whole
 * line, such as whether a switch fits the command, wait until the pass is over, so switches may
 * stand before or after the command. The setters are private, so callers such as the soak and edit
 * commands only read the result, and a null there means "not given" and leaves the default to
 * them.
 */
using System.Globalization;

namespace Tarsk;

/// <summary>
/// The program's switches. Unknown switches, bad values and switches that the chosen command does not read are
/// errors, so a typo never silently does nothing. Checks that need the assets folder are in <see cref="Check"/>.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null means the windowed game. After Parse it is otherwise one of the three command
    /// constants, except when Help is set, because Parse then returns before it checks the name.
    /// </summary>
    public string? Command { get; private set; }
    /// <summary>
    /// Callers must look at this first: when it is true, the command and the mix of switches have
    /// not been checked.
    /// </summary>
    public bool Help { get; private set; }
    public bool Development { get; private set; }
    public string? DataDir { get; private set; }
    public string? AssetsDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    /// <summary>
    /// The path as typed; the edit command passes it through Check.Screenshot to get a full path.
    /// </summary>
    public string? Screenshot { get; private set; }
    public int? Autoplay { get; private set; }
    /// <summary>
    /// Null when not given, which differs from a given 0: soak falls back to 1 only on null.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Services { get; private set; }
    public (int Width, int Height)? Window { get; private set; }
    public global::Services.Ads.AdFaults AdFaults { get; private set; } = global::Services.Ads.AdFaults.None;
    public bool AdsDebug { get; private set; }

    /// <summary>The tarsk:// address the program was opened with (a link, or xdg-open), or null.</summary>
    public string? LaunchAddress { get; private set; }

    public bool InstallDesktopEntry { get; private set; }

    /// <summary>
    /// Held without the colon, which Parse adds when it tests an argument.
    /// </summary>
    public const string Scheme = "tarsk";

    /// <summary>verify-stages: how many seeds each stage is played under (3; 2 for the lint).</summary>
    public int Seeds => _seeds ?? (Lint ? App.Tarsk.Verification.StageLint.DefaultSeeds : 3);

    /// <summary>
    /// Stays null until --seeds is read, so the default can depend on Lint whatever the order of
    /// the switches: "--lint" alone gives the lint's default, "--seeds 5 --lint" gives 5.
    /// </summary>
    int? _seeds;

    /// <summary>verify-stages: lint the stages (no-stroke pour, needed strokes, tolerance, hidden parts) instead.</summary>
    public bool Lint { get; private set; }

    /// <summary>verify-stages: the one stage to play (all when null).</summary>
    public int? Stage { get; private set; }

    /// <summary>verify-stages: the frame rate the headless runs step at.</summary>
    public int Fps { get; private set; } = 60;

    /// <summary>soak: how many stage transitions to play.</summary>
    public int? Soak { get; private set; }

    /// <summary>edit: the stage to open (null: a new stage after the last one).</summary>
    public int? EditStage { get; private set; }

    /// <summary>
    /// The command names serve both as the words compared in Parse and as keys of CommandSwitches.
    /// Usage spells them out by hand, so a renamed command must be changed there too.
    /// </summary>
    public const string VerifyStagesCommand = "verify-stages";
    public const string SoakCommand = "soak";
    public const string EditCommand = "edit";

    /// <summary>
    /// Plain text with nothing filled in: limits and defaults repeated here, such as 1 to 1000 for
    /// --fps, have to be kept in step with Parse by hand. The indentation of the closing quotes is
    /// stripped from each line, so moving them shifts the printed text.
    /// </summary>
    public const string Usage = """
        tarsk — draw a line, pour the water, fill every glass.

        usage:
          tarsk [options]                 play in a window
          tarsk [options] tarsk://…       play, opened through a link (tarsk://open?optout=1 opts out of
                                          tracking); with the game already running, hand it the link and exit
          tarsk --install-desktop-entry   make tarsk:// links open this program (an XDG desktop entry)
          tarsk verify-stages [options]   play every stage headless with its reference solution
          tarsk soak N [--seed S]         long play headless: N stage transitions, live objects and memory measured
          tarsk edit [N]                  the stage editor in a window: stage N, or a new stage after the last one
          tarsk --help                    this text

        options for every command:
          --development         development build: log to the console and data folder, debug timings
          --data-dir DIR        the persistent data folder (default $XDG_DATA_HOME/Tarsk or ~/.local/share/Tarsk;
                                the TARSK_DATA_DIR environment variable also sets it)
          --assets DIR          the assets folder (default: beside the program or in a folder above it;
                                the TARSK_ASSETS environment variable also sets it)

        options for the window:
          --scene NAME          open this scene instead of the start-up scene
          --frames N            run N frames and exit (with --screenshot: save the last frame)
          --screenshot FILE     save a PNG screenshot (after --frames, or when --autoplay has cleared the stage)
          --autoplay N          play stage N with its reference solution, store the clear and exit
          --seed N              random seed
          --services URL        the publisher's services (default from the app configuration,
                                http://127.0.0.1:5080/; the TARSK_SERVICES_URL environment variable also sets it)
          --window WxH          open the window at this size in pixels (e.g. 1280x720)
          --ads-fail load|show  test fault: every ad load (or every ad show) fails, so the retries can be watched
          --ads-debug           log the ad service verbosely and open its mediation debugger

        options for verify-stages:
          --seeds N             play each stage under seeds 1 to N (default 3; 2 with --lint)
          --lint                check each stage is a fair puzzle: no glass fills with no stroke, every stroke
                                of the reference is needed, at least 7 of 14 near misses of it still clear,
                                no pipe mouth, launcher or glass under the top bar or the buttons; one line a
                                stage, exit 1 on any violation
          --stage N             play only stage N
          --fps N               frames a second of the headless runs, 1 to 1000 (default 60)

        options for soak:
          --seed N              the seed of the mix of clears, retries and title returns (default 1)

        options for edit:
          --window WxH          open the editor's window at this size (default 1440x900)
          --frames N            run N frames and exit (with --screenshot: save the last frame)
          --screenshot FILE     save a PNG screenshot after --frames

        Without a display, windowed runs stop with a message; run them under xvfb-run, or use a headless command.
        Every failure prints one line starting with "tarsk:" and exits with 2 (bad input, missing file) or 1.
        """;

    static readonly string[] EverySwitch = ["--development", "--data-dir", "--assets", "-h", "--help", "--install-desktop-entry"];
    static readonly string[] WindowSwitches = ["--scene", "--frames", "--screenshot", "--autoplay", "--seed", "--services", "--window"];
    /// <summary>
    /// Names are compared whole, so --seeds here and the --seed of the game and soak are two
    /// different switches.
    /// </summary>
    static readonly string[] VerifySwitches = ["--seeds", "--stage", "--fps", "--lint"];

    /// <summary>The switches each command reads besides those for every command.</summary>
    static readonly Dictionary<string, string[]> CommandSwitches = new()
    {
        [""] = WindowSwitches,
        [VerifyStagesCommand] = VerifySwitches,
        [SoakCommand] = ["--seed"],
        [EditCommand] = ["--window", "--frames", "--screenshot"],
    };

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        // Switch names in the order typed, kept for the check after the loop, when the command is
        // known.
        var given = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current switch. It moves the loop's own index forward,
            // so the value is not read again as an argument of its own.
            string Value()
            {
                // Refusing a following "--" catches a forgotten value, as in "--scene --frames 5".
                // A single dash passes, so "--seed -5" gets as far as ParseNumber and its message
                // about the range.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                var v = args[++i];
                return v.Length > 0 ? v : throw new UsageException($"{a} needs a value, not an empty one");
            }
            int Number(int min, int max = int.MaxValue) => ParseNumber(a, Value(), min, max);

            if (a.StartsWith("--", StringComparison.Ordinal)) given.Add(a);
            switch (a)
            {
                // Reading goes on after this, so a bad value later on the line still throws even
                // though help was asked for.
                case "-h" or "--help": cl.Help = true; break;
                case "--development": cl.Development = true; break;
                case "--data-dir": cl.DataDir = Value(); break;
                case "--assets": cl.AssetsDir = Value(); break;
                case "--scene": cl.Scene = Value(); break;
                case "--frames": cl.Frames = Number(1); break;
                case "--screenshot": cl.Screenshot = Value(); break;
                case "--autoplay": cl.Autoplay = Number(1); break;
                case "--seed": cl.Seed = Number(0); break;
                case "--seeds": cl._seeds = Number(1, 1000); break;
                case "--lint": cl.Lint = true; break;
                case "--stage": cl.Stage = Number(1); break;
                case "--fps": cl.Fps = Number(1, 1000); break;
                case "--services": cl.Services = Composition.CheckServicesUrl(Value(), a); break;
                case "--window": cl.Window = WindowSize(a, Value()); break;
                case "--ads-fail":
                    var fault = Value();
                    // The parser's FormatException becomes a UsageException, so a bad fault name
                    // is reported like other bad input.
                    try { cl.AdFaults = global::Services.Ads.AdFaults.Parse(fault); }
                    catch (FormatException e) { throw new UsageException(e.Message); }
                    break;
                case "--ads-debug": cl.AdsDebug = true; break;
                case "--install-desktop-entry": cl.InstallDesktopEntry = true; break;
                default:
                    // This comes before the numbers for soak and edit, so "soak -5" is reported as
                    // an unknown option, not as a number out of range.
                    if (a.StartsWith('-')) throw new UsageException($"unknown option {a} (see tarsk --help)");
                    // Only "tarsk:" is needed, in any letter case; the slashes are not checked
                    // here.
                    if (a.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase))
                    {
                        if (cl.LaunchAddress is not null) throw new UsageException("one launch address at most");
                        // The limit is in bytes of UTF-8, not characters: an "é" counts as two.
                        if (System.Text.Encoding.UTF8.GetByteCount(a) > SingleInstance.MaxAddressBytes)
                            throw new UsageException($"the launch address is longer than {SingleInstance.MaxAddressBytes / 1024} KB");
                        cl.LaunchAddress = a;
                        break;
                    }
                    // Works only once the command has been read: in "soak 50" the first word sets
                    // Command and the second lands here. With a further "60", Soak is already set
                    // and the argument falls through to the "unexpected" error.
                    if (cl.Command == SoakCommand && cl.Soak is null)
                    {
                        cl.Soak = ParseNumber("soak", a, 1, 1_000_000);
                        break;
                    }
                    if (cl.Command == EditCommand && cl.EditStage is null)
                    {
                        // The number is optional: without it EditStage stays null and the edit
                        // command picks the next free stage.
                        cl.EditStage = ParseNumber("edit", a, 1, 1_000_000);
                        break;
                    }
                    if (cl.Command is not null) throw new UsageException($"unexpected \"{a}\" after the command {cl.Command} (see tarsk --help)");
                    // Any word is accepted for now and checked after the loop, so "foo --help"
                    // still shows help.
                    cl.Command = a;
                    break;
            }
        }
        if (cl.Help) return cl;
        if (cl.LaunchAddress is not null && cl.Command is not null)
            throw new UsageException($"a launch address opens the windowed game, not {cl.Command}");
        if (cl.Command is not (null or VerifyStagesCommand or SoakCommand or EditCommand))
            throw new UsageException($"unknown command \"{cl.Command}\" (see tarsk --help)");
        if (cl.Command == SoakCommand && cl.Soak is null)
            throw new UsageException("soak needs the number of transitions (tarsk soak N)");
        // The lookup cannot miss: the check above leaves only null, which becomes the empty key of
        // the windowed game, or one of the three commands.
        var mine = CommandSwitches[cl.Command ?? ""];
        // Reports just the first misplaced switch in typed order: "soak 50 --fps 30" stops at
        // --fps and names verify-stages as its owner.
        if (given.Except(EverySwitch).Except(mine).FirstOrDefault() is { } stray)
        {
            var owner = CommandSwitches.First(c => c.Value.Contains(stray)).Key;
            throw new UsageException($"{stray} belongs to {(owner == "" ? "the windowed game" : owner)}, not {cl.Command ?? "the windowed game"} (see tarsk --help)");
        }
        return cl;
    }

    /// <summary>
    /// Both bounds are inclusive. A max of int.MaxValue counts as "no upper limit" and is left out
    /// of the message.
    /// </summary>
    static int ParseNumber(string name, string text, int min, int max)
    {
        var range = max == int.MaxValue ? $"a whole number from {min}" : $"a whole number from {min} to {max}";
        // Parsing as long lets 3000000000 reach the range check and be called too big. Only a
        // leading sign is allowed, so spaces, separators and decimals are refused, whatever the
        // system's culture.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // A string of digits that does not fit is too big, not "not a number".
            var digits = text.TrimStart('-', '+');
            if (digits.Length > 0 && digits.All(char.IsAsciiDigit))
                throw new UsageException($"{name} needs {range}; {text} is too {(text.StartsWith('-') ? "small" : "big")}");
            throw new UsageException($"{name} needs {range}, not \"{text}\"");
        }
        if (n > max) throw new UsageException($"{name} needs {range}; {text} is too big");
        if (n < min) throw new UsageException($"{name} needs {range}, not {text}");
        // The cast loses nothing, since n now lies between two int bounds.
        return (int)n;
    }

    /// <summary>"1280x720" as (1280, 720); the smallest window the game opens is 200 x 356.</summary>
    static (int, int) WindowSize(string option, string value)
    {
        // "1280x720" gives two parts and goes on; "1280" gives one and "1x2x3" three, and both are
        // refused.
        var parts = value.Split('x', 'X');
        // The bounds are inclusive, so 200x356 passes and 199x356 does not. A number too large for
        // int fails TryParse and ends in the same message.
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 200 && h >= 356 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{option} needs a size such as 1280x720 (at least 200x356), not \"{value}\"");
    }
}
