using System.Text;
using System.Text.Json;
using Engine;

namespace Services.RemoteConfig;

/// <summary>
/// The remote-configuration service over HTTP (POST {services}remote-config/fetch). It keeps the last values of each
/// environment in the data folder, so a later run without the server answers with them. It reports completion for
/// every answer, an error status included; without an answer it stays silent.
/// </summary>
public sealed class RemoteConfigClient : IRemoteConfigService
{
    public const string FetchPath = "remote-config/fetch";
    public const string KeptFileName = "remote-config.json";

    static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };

    readonly string _keptFile;
    readonly Func<string> _servicesUrl;
    readonly Dictionary<string, Dictionary<string, JsonElement>> _kept;
    string _environment = "";
    Dictionary<string, JsonElement> _values = new();
    bool _valuesAreKept;

    /// <param name="dataFolder">the game's data folder, where the last values are kept</param>
    /// <param name="servicesUrl">the services' base address (ending in a slash), asked at each fetch</param>
    public RemoteConfigClient(string dataFolder, Func<string> servicesUrl)
    {
        _keptFile = Path.Combine(dataFolder, KeptFileName);
        _servicesUrl = servicesUrl;
        _kept = ReadKept(_keptFile);
    }

    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>How many fetches are on their way (tests and tools wait on it).</summary>
    public int Pending { get; private set; }

    public void SetEnvironmentID(string environmentId)
    {
        _environment = environmentId ?? "";
        _valuesAreKept = _kept.TryGetValue(_environment, out var kept);
        _values = kept is null ? new() : new(kept);
    }

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["environmentId"] = _environment,
            ["userAttributes"] = userAttributes,
            ["appAttributes"] = appAttributes,
        }, s_fields);
        var environment = _environment;
        var request = WebRequest.Post(_servicesUrl() + FetchPath, body).SendWebRequest();
        Pending++;
        EngineContext.Current.GetOrAddSystem(() => new FetchWatcher()).Watch(request, () =>
        {
            Pending--;
            Finish(request, environment);
        });
    }

    void Finish(WebRequest request, string environment)
    {
        var origin = _values.Count == 0 ? ConfigOrigin.Default : _valuesAreKept ? ConfigOrigin.Cached : ConfigOrigin.Remote;
        // Without any answer (no network, server down) the service stays silent: the caller's own wait decides.
        if (request.Result == WebRequestResult.ConnectionError) return;
        if (request.Result != WebRequestResult.Success)
        {
            FetchCompleted?.Invoke(new ConfigResponse(origin, ConfigRequestStatus.Failed, request.Error));
            return;
        }
        Dictionary<string, JsonElement> values;
        try
        {
            using var doc = JsonDocument.Parse(request.Text);
            if (!doc.RootElement.TryGetProperty("values", out var v) || v.ValueKind != JsonValueKind.Object)
                throw new JsonException("the answer has no \"values\" object");
            values = v.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        }
        catch (JsonException e)
        {
            FetchCompleted?.Invoke(new ConfigResponse(origin, ConfigRequestStatus.Failed, "the answer cannot be read: " + e.Message));
            return;
        }
        _kept[environment] = values;
        if (environment == _environment)
        {
            _values = new(values);
            _valuesAreKept = false;
        }
        Keep();
        FetchCompleted?.Invoke(new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n)) return n;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    static Dictionary<string, Dictionary<string, JsonElement>> ReadKept(string file)
    {
        try
        {
            if (!File.Exists(file)) return new();
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var kept = new Dictionary<string, Dictionary<string, JsonElement>>();
            foreach (var env in doc.RootElement.EnumerateObject())
                if (env.Value.ValueKind == JsonValueKind.Object)
                    kept[env.Name] = env.Value.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // Kept values are only a convenience: a damaged file means the defaults until the next fetch.
            Log.Warning($"RemoteConfig: kept values in {file} cannot be read ({e.Message}); starting without them");
            return new();
        }
    }

    void Keep()
    {
        var temp = $"{_keptFile}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_keptFile)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(_kept), new UTF8Encoding(false));
            File.Move(temp, _keptFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"RemoteConfig: cannot keep the fetched values in {_keptFile}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs the completion of each fetch on the main thread, once its request is done.</summary>
    sealed class FetchWatcher : IEngineSystem
    {
        readonly List<(WebRequest request, Action done)> _watched = new();

        // After the web requests have been handed over for this frame.
        public int Order => -90;

        public void Watch(WebRequest request, Action done) => _watched.Add((request, done));

        public void BeginFrame()
        {
            for (var i = _watched.Count - 1; i >= 0; i--)
            {
                var (request, done) = _watched[i];
                if (!request.IsDone) continue;
                _watched.RemoveAt(i);
                done();
            }
        }
    }
}
