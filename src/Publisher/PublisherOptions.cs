namespace Publisher;

/// <summary>How the services server is started: where it listens, what it serves, where it keeps its own files.</summary>
public sealed class PublisherOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>One or more listen addresses separated by ';' (port 0 picks a free port).</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>The content shipped with the program: stage lists, remote configuration, tracking rules.</summary>
    public string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The server's own folder; files under its content/ replace the shipped ones of the same name.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>One log line per request (tests and the load bench switch it off).</summary>
    public bool RequestLog { get; set; } = true;

    public bool Help { get; private set; }

    public string OverrideDir => Path.Combine(DataDir, "content");

    public const string Usage = """
        tarsk-services — the publisher's services for Tarsk on this machine.

        usage:
          tarsk-services [--urls URL] [--data DIR] [--content DIR] [--quiet]

        options:
          --urls URL       where to listen (default http://127.0.0.1:5080; several separated by ';')
          --data DIR       the server's own folder (default $XDG_DATA_HOME/tarsk-services or
                           ~/.local/share/tarsk-services); files in DIR/content replace shipped ones
          --content DIR    serve this content folder instead of the one shipped beside the program
          --quiet          no line per request
          --help           this text

        serves:
          GET  /health
          GET  /{app}/data_{sheet}{version}.json?nocache=N   stage lists (content/stages/{app}/)
          POST /remote-config/fetch                          remote settings (content/remote-config.json)
          GET  /apps/tracking/?nocache=N[&debug_area=CC]     consent region check (content/tracking.json)
          GET  /ads/creatives[?npa=1]                        house creatives (content/ads/creatives.json)
          GET  /ads/files/NAME                               a creative's picture or clip (content/ads/files/)
          POST /ads/impressions, GET /ads/impressions        shown creatives (kept in the data folder)
          POST /reviews/ratings, GET /reviews/ratings        review dialog ratings (kept in the data folder)
          POST /analytics/events                             analytics events, kept in DIR/analytics.db
          GET  /analytics/                                   the analytics dashboard (/analytics/summary as JSON)
          POST /attribution/pings, GET /attribution/pings    install and launch pings of opted-in players
        """;

    static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tarsk-services");
    }

    /// <summary>Reads the switches; a bad one is an <see cref="ArgumentException"/> with a message for the person.</summary>
    public static PublisherOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PublisherOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "-h" or "--help": o.Help = true; break;
                case "--urls": o.Urls = CheckUrls(Value()); break;
                case "--data": o.DataDir = Path.GetFullPath(Value()); break;
                case "--content": o.ContentDir = Path.GetFullPath(Value()); break;
                case "--quiet": o.RequestLog = false; break;
                default: throw new ArgumentException($"unknown option {a} (see tarsk-services --help)");
            }
        }
        return o;
    }

    static string CheckUrls(string urls)
    {
        foreach (var part in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!Uri.TryCreate(part, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"--urls needs http:// or https:// addresses, not \"{part}\"");
        return urls;
    }
}
