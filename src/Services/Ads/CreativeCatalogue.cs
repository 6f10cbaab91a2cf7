/*
 * Chooses a creative for an ad format, gets its file onto the local disk and reports impressions.
 * A load first calls FetchServerList, waits while ServerList is Fetching, then calls Pick once and
 * polls LocalFile until it gives a path or an error. Worker tasks leave the lists and dictionaries
 * alone and queue closures that change them when the service drains the queue, which is why there
 * are no locks. Those fields must therefore be touched from the frame loop's thread.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using Engine;

namespace Services.Ads;

/// <summary>
/// The creatives the desktop ad service can show: the bundled set (assets/Resources/Ads/creatives.json) at
/// once, and the server's list once fetched. The server's files are downloaded into the cache folder on first
/// use. Network work runs off the main thread and reports back through <see cref="_done"/>, which the
/// service drains in the frame loop.
/// </summary>
internal sealed class CreativeCatalogue
{
    /// <summary>
    /// Moves from NotAsked to Fetching and then to Fetched or Failed; nothing sets it back, so a
    /// catalogue asks for the list at most once.
    /// </summary>
    public enum kServerList { NotAsked, Fetching, Fetched, Failed }

    readonly AdOptions _options;
    readonly HttpClient _http;
    readonly ConcurrentQueue<Action> _done;
    readonly System.Random _random;
    readonly Dictionary<AdFormat, string> _lastShown = new();
    /// <summary>
    /// Running downloads by file name, so two units waiting for the same file share one task. The
    /// entry goes when the task's queued closure runs.
    /// </summary>
    readonly Dictionary<string, Task> _downloads = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a failed download's message until LocalFile hands it out, which also removes it.
    /// </summary>
    readonly Dictionary<string, string> _downloadErrors = new(StringComparer.Ordinal);
    List<Creative>? _bundled;
    List<Creative> _server = [];

    public CreativeCatalogue(AdOptions options, HttpClient http, ConcurrentQueue<Action> done, int seed)
    {
        _options = options;
        _http = http;
        _done = done;
        // The same seed and the same sequence of calls give the same picks.
        _random = new System.Random(seed);
    }

    public kServerList ServerList { get; private set; }
    public string? ServerError { get; private set; }
    public List<string> Problems { get; } = new();

    /// <summary>
    /// An empty result is cached too, so a missing or unreadable list is looked for once and named
    /// once in Problems.
    /// </summary>
    public IReadOnlyList<Creative> Bundled => _bundled ??= LoadBundled();

    List<Creative> LoadBundled()
    {
        var file = EngineContext.CurrentOrNull?.AssetsRoot is { } root ? Path.Combine(root, "Resources", "Ads", "creatives.json") : null;
        if (file is null || !File.Exists(file))
        {
            Problems.Add("no bundled creatives (Resources/Ads/creatives.json)");
            return [];
        }
        try
        {
            return Creative.ParseList(File.ReadAllText(file), fromServer: false, Problems);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or IOException)
        {
            Problems.Add($"bundled creatives: {e.Message}");
            return [];
        }
    }

    /// <summary>Asks the server for its list once (when there is a server).</summary>
    public void FetchServerList()
    {
        // Without a server the state stays NotAsked, so loads do not wait and go straight to the
        // bundled set.
        if (_options.ServicesUrl is not { } url || ServerList != kServerList.NotAsked) return;
        ServerList = kServerList.Fetching;
        // Consent is read here, before the task starts; a later change does not send the request
        // again.
        var npa = _options.Consent.PersonalisedCreatives ? "0" : "1";
        // Relative resolution replaces what follows the last slash of the base path: a base path
        // of /api/ gives /api/ads/creatives, while /api gives /ads/creatives.
        var address = new Uri(url, $"ads/creatives?npa={npa}");
        _ = Task.Run(async () =>
        {
            try
            {
                using var cts = new CancellationTokenSource(_options.RequestTimeout);
                var text = await _http.GetStringAsync(address, cts.Token).ConfigureAwait(false);
                // Collected in a local list on the worker and merged by the closure, because
                // Problems belongs to the frame loop's thread.
                var problems = new List<string>();
                var list = Creative.ParseList(text, fromServer: true, problems);
                _done.Enqueue(() =>
                {
                    _server = list;
                    Problems.AddRange(problems);
                    ServerList = kServerList.Fetched;
                });
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or FormatException or System.Text.Json.JsonException)
            {
                // The server list stays empty after a failure, so Pick falls back to the bundled
                // creatives.
                _done.Enqueue(() =>
                {
                    ServerList = kServerList.Failed;
                    ServerError = e is TaskCanceledException ? "timed out" : e.Message;
                });
            }
        });
    }

    /// <summary>A creative for the format: the server's when it has one, else a bundled one; null when none.</summary>
    public Creative? Pick(AdFormat format)
    {
        // The two sources are not mixed: one matching server creative is enough to leave the
        // bundled ones out. ToList makes a copy, so removing the last shown creative from the pool
        // leaves the catalogue intact.
        var pool = _server.Where(c => c.Formats.Contains(format)).ToList();
        if (pool.Count == 0) pool = Bundled.Where(c => c.Formats.Contains(format)).ToList();
        if (pool.Count == 0) return null;
        // With personalised creatives the player's own history counts: not the one just seen again.
        if (_options.Consent.PersonalisedCreatives && pool.Count > 1 && _lastShown.TryGetValue(format, out var last))
            pool.RemoveAll(c => c.Id == last);
        return pool[_random.Next(pool.Count)];
    }

    /// <summary>
    /// Called when a full-screen ad is shown, not when it is picked, so a creative that was loaded
    /// but dropped unseen does not count as the last one.
    /// </summary>
    public void NoteShown(AdFormat format, Creative creative) => _lastShown[format] = creative.Id;

    /// <summary>The local file of a creative, or null while it downloads; an error text when it cannot be had.</summary>
    public string? LocalFile(Creative creative, out string? error)
    {
        // There are three outcomes: a path means the file is there, null without an error means
        // ask again next frame, and null with an error ends the load.
        error = null;
        if (!creative.FromServer)
        {
            var root = EngineContext.CurrentOrNull?.AssetsRoot;
            var file = root is null ? null : Path.Combine(root, "Resources", creative.File);
            if (file is null || !File.Exists(file)) error = $"bundled file {creative.File} is missing";
            return error is null ? file : null;
        }
        if (_options.CacheFolder is not { } folder || _options.ServicesUrl is not { } url)
        {
            error = "no cache folder for server creatives";
            return null;
        }
        var local = Path.Combine(folder, creative.File);
        // Finding the name is enough to know the file is whole, because a download writes to a
        // .part file and takes this name at the end.
        if (File.Exists(local)) return local;
        // Removing the message as it is reported lets the next load of this file start a fresh
        // download instead of failing on the old error.
        if (_downloadErrors.Remove(creative.File, out var failed))
        {
            error = failed;
            return null;
        }
        if (!_downloads.ContainsKey(creative.File))
            _downloads[creative.File] = Download(new Uri(url, "ads/files/" + Uri.EscapeDataString(creative.File)), folder, creative.File);
        return null;
    }

    Task Download(Uri address, string folder, string name) => Task.Run(async () =>
    {
        var temp = Path.Combine(folder, name + ".part");
        string? error = null;
        try
        {
            Directory.CreateDirectory(folder);
            using var cts = new CancellationTokenSource(_options.RequestTimeout);
            // Returns once the headers are in, so an oversized body can be refused before it is
            // read into memory.
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            // A response without a length compares as false here; the running total in the loop
            // then enforces the limit.
            if (response.Content.Headers.ContentLength > _options.MaxCreativeBytes)
                throw new HttpRequestException($"{name} is larger than {_options.MaxCreativeBytes} bytes");
            // The inner block closes the output file before the move below, since an open file
            // cannot be moved on every platform.
            await using (var input = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false))
            await using (var output = File.Create(temp))
            {
                var buffer = new byte[81920];
                long total = 0;
                int n;
                while ((n = await input.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
                {
                    total += n;
                    // Checked before the write, so with the default limit the .part file holds at
                    // most 16,777,216 bytes.
                    if (total > _options.MaxCreativeBytes) throw new HttpRequestException($"{name} is larger than {_options.MaxCreativeBytes} bytes");
                    await output.WriteAsync(buffer.AsMemory(0, n), cts.Token).ConfigureAwait(false);
                }
            }
            File.Move(temp, Path.Combine(folder, name), overwrite: true);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
        {
            error = e is TaskCanceledException ? $"{name}: download timed out" : $"{name}: {e.Message}";
            try { File.Delete(temp); } catch (IOException) { }
        }
        // Queued after success and failure alike; without the removal, LocalFile would keep
        // waiting on a failed download and not start another.
        _done.Enqueue(() =>
        {
            _downloads.Remove(name);
            if (error is not null) _downloadErrors[name] = error;
        });
    });

    /// <summary>Sends one impression report; a failure is only logged.</summary>
    public void ReportImpression(string unit, AdFormat format, Creative creative, bool verbose)
    {
        // Both a server and the reporting consent are required; otherwise the impression is
        // dropped without a log line.
        if (_options.ServicesUrl is not { } url || !_options.Consent.ImpressionReporting) return;
        var address = new Uri(url, "ads/impressions");
        var body = new { unit, format = format.ToString().ToLowerInvariant(), creative = creative.Id };
        _ = Task.Run(async () =>
        {
            try
            {
                using var cts = new CancellationTokenSource(_options.RequestTimeout);
                using var response = await _http.PostAsJsonAsync(address, body, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode && verbose)
                    _done.Enqueue(() => Log.Warning($"AdSdk: impression report answered {(int)response.StatusCode}"));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                if (verbose) _done.Enqueue(() => Log.Warning($"AdSdk: impression report failed: {e.Message}"));
            }
        });
    }
}
