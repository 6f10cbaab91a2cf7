namespace Tarsk;

/// <summary>The program's switches. Unknown switches are an error, so a typo never silently does nothing.</summary>
public sealed class CommandLine
{
    public string? Command { get; private set; }
    public List<string> CommandArgs { get; } = new();
    public bool Help { get; private set; }
    public bool Development { get; private set; }
    public string? DataDir { get; private set; }
    public string? AssetsDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Autoplay { get; private set; }
    public int? Seed { get; private set; }
    public string? Services { get; private set; }
    public (int Width, int Height)? Window { get; private set; }

    public const string Usage = """
        tarsk — draw a line, pour the water, fill every glass.

        usage:
          tarsk [options]                 play in a window
          tarsk verify-stages [--seeds N] play every stage headless with its reference solution
          tarsk --help                    this text

        options:
          --development         development build: log to the console and data folder, debug timings
          --data-dir DIR        the persistent data folder (default $XDG_DATA_HOME/Tarsk or ~/.local/share/Tarsk;
                                the TARSK_DATA_DIR environment variable also sets it)
          --assets DIR          the assets folder (found next to the program or in a parent folder)
          --scene NAME          open this scene instead of the start-up scene
          --frames N            run N frames and exit (with --screenshot: save the last frame)
          --screenshot FILE     save a PNG screenshot (after --frames, or when --autoplay fills the glass)
          --autoplay N          play stage N with its reference solution
          --seed N              random seed
          --services URL        the publisher's services (default from the app configuration,
                                http://127.0.0.1:5080/; the TARSK_SERVICES_URL environment variable also sets it)
          --window WxH          open the window at this size in pixels (e.g. 1280x720)

        Without a display, windowed runs stop with a message; run them under xvfb-run, or use a headless command.
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            int IntValue()
            {
                var v = Value();
                return int.TryParse(v, out var n) && n >= 0 ? n : throw new UsageException($"{a} needs a whole number, not \"{v}\"");
            }
            switch (a)
            {
                case "-h" or "--help": cl.Help = true; break;
                case "--development": cl.Development = true; break;
                case "--data-dir": cl.DataDir = Value(); break;
                case "--assets": cl.AssetsDir = Value(); break;
                case "--scene": cl.Scene = Value(); break;
                case "--frames": cl.Frames = IntValue(); break;
                case "--screenshot": cl.Screenshot = Value(); break;
                case "--autoplay": cl.Autoplay = IntValue(); break;
                case "--seed": cl.Seed = IntValue(); break;
                case "--services": cl.Services = Composition.CheckServicesUrl(Value(), a); break;
                case "--window": cl.Window = WindowSize(a, Value()); break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && cl.Command is null) throw new UsageException($"unknown option {a} (see tarsk --help)");
                    if (cl.Command is null) cl.Command = a;
                    else cl.CommandArgs.Add(a);
                    break;
            }
        }
        return cl;
    }

    /// <summary>"1280x720" as (1280, 720); the smallest window the game opens is 200 x 356.</summary>
    static (int, int) WindowSize(string option, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 200 && h >= 356 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{option} needs a size such as 1280x720 (at least 200x356), not \"{value}\"");
    }
}
