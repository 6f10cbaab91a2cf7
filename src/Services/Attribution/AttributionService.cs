using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Services.Attribution;

/// <summary>
/// Our attribution service: one instance per app key. Once connected and opted in it sends one ping a run to the
/// services server, "install" the first time this install is seen and "launch" after that. Opted out, nothing is
/// sent and no install id is made. The key is never logged.
/// </summary>
public sealed partial class AttributionService
{
    public const string InstallIdFile = "attribution-id";

    readonly string _key;
    WebRequest? _ping;

    AttributionService(string key) => _key = key;

    sealed class Instances
    {
        public readonly Dictionary<string, AttributionService> ByKey = new(StringComparer.Ordinal);
    }

    /// <summary>The instance of this game for the key, made on first use.</summary>
    public static AttributionService GetInstance(string key)
    {
        var all = EngineContext.Current.GetService(static _ => new Instances()).ByKey;
        if (!all.TryGetValue(key, out var service)) all[key] = service = new AttributionService(key);
        return service;
    }

    /// <summary>Opted in unless told otherwise, as the service's own default.</summary>
    public bool IsOptedIn { get; private set; } = true;

    public bool IsConnected { get; private set; }

    /// <summary>The ping of this run, once one was sent.</summary>
    public WebRequest? Ping => _ping;

    public void OptIn()
    {
        IsOptedIn = true;
        SendPingOnce();
    }

    public void OptOut() => IsOptedIn = false;

    public void Connect()
    {
        if (IsConnected) return;
        if (!KeyShape().IsMatch(_key))
        {
            Log.Warning("Attribution: the app key is not 32 capital letters or digits, so nothing is sent");
            return;
        }
        IsConnected = true;
        SendPingOnce();
    }

    void SendPingOnce()
    {
        if (!IsConnected || !IsOptedIn || _ping is not null) return;
        var options = EngineContext.Current.FindService<AttributionOptions>() ?? new AttributionOptions();
        if (options.ServicesUrl is not { } services) return;
        var (id, kind) = InstallId(options.DataFolder);
        var body = JsonSerializer.Serialize(new { key = _key, installId = id, kind, version = Application.Version });
        _ping = WebRequest.Post(new Uri(services, "attribution/pings").AbsoluteUri, body);
        _ping.Timeout = TimeSpan.FromSeconds(5);
        _ping.SendWebRequest();
    }

    /// <summary>This install's id and whether this is its first ping; the id is made on the first opted-in run.</summary>
    static (string Id, string Kind) InstallId(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return (Guid.NewGuid().ToString("N"), "install");
        var path = Path.Combine(folder, InstallIdFile);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var kept && IdShape().IsMatch(kept)) return (kept, "launch");
            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, id);
            return (id, "install");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Attribution: the install id cannot be kept: {e.Message}");
            return (Guid.NewGuid().ToString("N"), "install");
        }
    }

    [GeneratedRegex("^[A-Z0-9]{32}$")]
    private static partial Regex KeyShape();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex IdShape();
}
