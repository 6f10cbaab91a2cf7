/*
 * Keeps the ad units by id and runs each through loading, ready, showing and closing, with a
 * hidden scene layer as its clock. Public calls change a unit's state at once and queue the
 * matching event; the layer's update then calls Tick, which applies finished network work, steps
 * loads and raises what was queued. The catalogue supplies creatives and files, and the layer
 * draws them and calls back on clicks, rewards and closing. Worker threads may touch just the
 * concurrent queue; the units and the event list belong to the main thread.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Rendering;
using Engine.Video;
using Services.Ui;

namespace Services.Ads;

/// <summary>
/// Our ad mediation for the desktop: house creatives (bundled, or from the services server) shown in the game
/// window on a canvas above everything else. Loads take at least <see cref="AdOptions.LoadSeconds"/> of game time
/// and can fail with error codes; every event is queued and raised in the frame loop (the main thread), never
/// inside the call that caused it. The test faults of <see cref="AdOptions.Faults"/> make every load or every
/// show fail.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    /// <summary>
    /// Shared by instances that are given no client of their own; time limits are set for each
    /// request by the catalogue, not on the client.
    /// </summary>
    static readonly HttpClient SharedHttp = new();

    /// <summary>A banner or rectangle whose load failed tries again by itself after this many game seconds.</summary>
    const float ViewRetrySeconds = 10f;
    /// <summary>
    /// Spreads the decoding of a clip over several ticks: at 8 frames a step, a 100-frame clip
    /// needs about 13 steps.
    /// </summary>
    const int ClipFramesDecodedPerFrame = 8;

    readonly AdOptions _options;
    /// <summary>
    /// One id stands for one unit of one format. Entries are not removed, so a unit's counts last
    /// as long as the service.
    /// </summary>
    readonly Dictionary<string, AdUnit> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by worker tasks and drained at the start of Tick; it carries state changes, while the
    /// plain list below carries events raised on the main thread.
    /// </summary>
    readonly ConcurrentQueue<Action> _fromWorkers = new();
    readonly List<Action> _events = new();
    readonly CreativeCatalogue _catalogue;
    AdLayer? _layer;
    bool _verbose;
    bool _debuggerOpen;

    public DesktopAdMediation(AdOptions options, HttpClient? http = null)
    {
        _options = options;
        // The catalogue shares the worker queue, so its results take effect in this service's
        // Tick. The seed comes from the current engine context, which must exist by now.
        _catalogue = new CreativeCatalogue(options, http ?? SharedHttp, _fromWorkers, EngineContext.Current.Random.Seed);
    }

    public AdViewEvents Banner { get; } = new();
    public AdViewEvents Rectangle { get; } = new();
    public FullScreenAdEvents Interstitial { get; } = new();
    public RewardedAdEvents Rewarded { get; } = new();
    public AdConsent Consent => _options.Consent;
    public AdOptions Options => _options;

    public IReadOnlyCollection<AdUnit> Units => _units.Values;

    public AdUnit? Unit(string adUnitId) => _units.GetValueOrDefault(adUnitId);

    /// <summary>The unit now on screen full size, or null.</summary>
    public AdUnit? FullScreen => _layer?.FullScreenUnit;

    internal AdLayer? Layer => _layer;

    /// <summary>
    /// Where a person would tap an element of the ads ("Banner", "Rectangle", "FullScreenAd/Close",
    /// "FullScreenAd/Play", "MediationDebugger/Close"): its middle in screen pixels, or null while it is not shown.
    /// </summary>
    public System.Numerics.Vector2? ScreenPointOf(string path) => _layer is { IsDestroyed: false } l ? ServiceUi.PointOf(l.Transform, path) : null;
    internal bool DebuggerOpen => _debuggerOpen;
    internal CreativeCatalogue Catalogue => _catalogue;
    internal IEnumerable<string> CatalogueProblems => _catalogue.Problems;

    string _sdkKey = "";
    /// <summary>
    /// Covers the gap between InitializeSdk and the queued step that sets IsInitialized, so a
    /// second call in that gap does not raise the event twice.
    /// </summary>
    bool _initializing;

    public bool IsInitialized { get; private set; }

    public event Action? SdkInitialized;

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing) return;
        // Leaves before _initializing is set, so a caller may set a key afterwards and try again.
        if (string.IsNullOrWhiteSpace(_sdkKey))
        {
            // as a real SDK: no key, no start, and no initialised event ever
            Log.Error("AdSdk: no SDK key is set, so the ad service does not start");
            return;
        }
        _initializing = true;
        Say("initialising");
        // The flag changes in the same step as the event, so handlers see IsInitialized as true,
        // and a handler added after the call but before the next Tick is still told.
        Queue(() =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public void SetHasUserConsent(bool hasUserConsent)
    {
        // The catalogue holds the same options object, so the next pick already follows this
        // value.
        _options.Consent.PersonalisedCreatives = hasUserConsent;
        Say($"has user consent {hasUserConsent}");
    }

    public void SetDoNotSell(bool doNotSell)
    {
        // The sense is inverted: "do not sell" true switches impression reports off.
        _options.Consent.ImpressionReporting = !doNotSell;
        Say($"do not sell {doNotSell}");
    }

    public void SetVerboseLogging(bool on)
    {
        _verbose = on;
        Say($"verbose logging {(on ? "on" : "off")}");
    }

    public void ShowMediationDebugger()
    {
        // Set before Refresh, which passes this flag on to the debugger view.
        _debuggerOpen = true;
        EnsureLayer().Refresh();
    }

    internal void CloseMediationDebugger() => _debuggerOpen = false;

    void Say(string text)
    {
        if (_verbose) Log.Info("AdSdk: " + text);
    }

    // ---- banner and rectangle ----------------------------------------------------------------------------

    public void CreateBanner(string adUnitId, AdPosition position) => CreateView(adUnitId, AdFormat.Banner, position);

    public void CreateRectangle(string adUnitId, AdPosition position) => CreateView(adUnitId, AdFormat.Rectangle, position);

    void CreateView(string id, AdFormat format, AdPosition position)
    {
        // An id taken by a unit of another format counts as existing too, and the unit keeps its
        // first position.
        if (_units.ContainsKey(id))
        {
            Say($"{format} {id} exists already");
            return;
        }
        var unit = new AdUnit(id, format) { Position = position };
        _units[id] = unit;
        Say($"{format} {id} created at {position}");
        // Loading begins at creation while the unit is still hidden, so a later show can find it
        // ready.
        StartLoad(unit);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // Stored on the unit; it reaches the screen with the next Refresh, for instance when the
        // banner is shown.
        if (Find(adUnitId, AdFormat.Banner) is { } unit) unit.Background = color;
    }

    public void ShowBanner(string adUnitId) => SetVisible(adUnitId, AdFormat.Banner, true);
    public void HideBanner(string adUnitId) => SetVisible(adUnitId, AdFormat.Banner, false);
    public void ShowRectangle(string adUnitId) => SetVisible(adUnitId, AdFormat.Rectangle, true);
    public void HideRectangle(string adUnitId) => SetVisible(adUnitId, AdFormat.Rectangle, false);

    void SetVisible(string id, AdFormat format, bool visible)
    {
        if (Find(id, format) is not { } unit) return;
        // Showing a visible unit again stops here, so it does not count a second impression.
        if (unit.Visible == visible) return;
        unit.Visible = visible;
        Say($"{format} {id} {(visible ? "shown" : "hidden")}");
        // An impression needs the unit both visible and ready. This covers a unit that was ready
        // first; LoadDone covers one that was visible first, so a banner shown while loading is
        // counted once, when its load ends.
        if (visible && unit.State == AdUnitState.Ready) NoteViewImpression(unit);
        EnsureLayer().Refresh();
    }

    void NoteViewImpression(AdUnit unit)
    {
        if (unit.Creative is not { } creative) return;
        unit.Shows++;
        _catalogue.ReportImpression(unit.Id, unit.Format, creative, _verbose);
    }

    AdUnit? Find(string id, AdFormat format)
    {
        // An id that exists with another format is treated like an unknown one.
        if (_units.TryGetValue(id, out var unit) && unit.Format == format) return unit;
        Log.Warning($"AdSdk: no {format} unit \"{id}\" was created");
        return null;
    }

    // ---- interstitial and rewarded -----------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => LoadFullScreen(adUnitId, AdFormat.Interstitial);
    public void LoadRewardedAd(string adUnitId) => LoadFullScreen(adUnitId, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);
    public void ShowInterstitial(string adUnitId) => ShowFullScreen(adUnitId, AdFormat.Interstitial);
    public void ShowRewardedAd(string adUnitId) => ShowFullScreen(adUnitId, AdFormat.Rewarded);

    FullScreenAdEvents EventsOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    AdViewEvents ViewEventsOf(AdFormat format) => format == AdFormat.Rectangle ? Rectangle : Banner;

    void LoadFullScreen(string id, AdFormat format)
    {
        // Full-screen units have no create call, so the first load makes the unit.
        if (!_units.TryGetValue(id, out var unit))
            _units[id] = unit = new AdUnit(id, format);
        else if (unit.Format != format)
        {
            Log.Warning($"AdSdk: unit \"{id}\" is a {unit.Format}, not a {format}");
            return;
        }
        // Leaves Idle and Failed as the states from which a load can start; a finished ad is not
        // replaced before it has been shown or dropped.
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing)
        {
            Say($"{format} {id} is {unit.State}; load ignored");
            return;
        }
        StartLoad(unit);
    }

    bool IsReady(string id, AdFormat format) => _units.TryGetValue(id, out var u) && u.Format == format && u.State == AdUnitState.Ready;

    void ShowFullScreen(string id, AdFormat format)
    {
        var events = EventsOf(format);
        if (!_units.TryGetValue(id, out var unit) || unit.Format != format)
        {
            // There is no matching unit to count the failure on, so the event is the sole trace of
            // it.
            Queue(() => events.RaiseDisplayFailed(id, new AdError(AdErrorCode.InvalidAdUnitId, $"no {format} unit \"{id}\"")));
            return;
        }
        // The order decides the error: the test fault wins over the unit's state. A unit that is
        // itself on screen is Showing and so gets NotReady; AlreadyShowing is for a ready unit
        // blocked by a different one.
        AdError? error = null;
        if (_options.Faults.FailShows) error = new AdError(AdErrorCode.DisplayFailed, "test fault: every show fails");
        else if (unit.State != AdUnitState.Ready) error = new AdError(AdErrorCode.NotReady, $"the unit is {unit.State}");
        else if (FullScreen is not null) error = new AdError(AdErrorCode.AlreadyShowing, $"{FullScreen.Format} {FullScreen.Id} is on screen");
        if (error is not null)
        {
            // A show refused during a load leaves the load running. A ready unit refused because
            // another ad is up is dropped to Idle and needs a new load.
            unit.ShowFailures++;
            unit.LastError = error;
            // a creative that failed to show is spent, as with a real network
            if (unit.State == AdUnitState.Ready) Drop(unit);
            Say($"{format} {id} show failed: {error}");
            Queue(() => events.RaiseDisplayFailed(id, error));
            return;
        }
        unit.State = AdUnitState.Showing;
        unit.Shows++;
        Say($"{format} {id} shows {unit.Creative?.Id}");
        EnsureLayer().ShowFullScreen(unit);
        if (unit.Creative is { } creative)
        {
            _catalogue.NoteShown(format, creative);
            _catalogue.ReportImpression(id, format, creative, _verbose);
        }
        Queue(() => events.RaiseDisplayed(id));
    }

    /// <summary>The full-screen view closed (the close button); a rewarded one reports whether it ran to the end.</summary>
    internal void OnFullScreenClosed(AdUnit unit, bool watchedToEnd)
    {
        Say($"{unit.Format} {unit.Id} closed{(unit.Format == AdFormat.Rewarded ? watchedToEnd ? " after the whole video" : " early: no reward" : "")}");
        // The unit is Idle before the hidden event is raised, so a handler can start the next load
        // straight away.
        Drop(unit);
        Queue(() => EventsOf(unit.Format).RaiseHidden(unit.Id));
    }

    /// <summary>The rewarded countdown reached zero.</summary>
    internal void OnRewardEarned(AdUnit unit)
    {
        Say($"Rewarded {unit.Id} earned its reward");
        // Queued as soon as the countdown ends, so when the player closes the view after that, the
        // reward is raised before the hidden event.
        Queue(() => Rewarded.RaiseReceivedReward(unit.Id, new AdReward("skip", 1)));
    }

    /// <summary>The player clicked the creative: its link opens in the browser.</summary>
    internal void OnClicked(AdUnit unit)
    {
        var link = unit.Creative?.Link;
        Say($"{unit.Format} {unit.Id} clicked{(string.IsNullOrEmpty(link) ? "" : ": " + link)}");
        // The browser opens inside the call, while the click events wait for a Tick.
        if (!string.IsNullOrEmpty(link)) Application.OpenUrl(link);
        if (unit.IsView)
        {
            var events = ViewEventsOf(unit.Format);
            Queue(() => events.RaiseClicked(unit.Id));
            // the landing page stands for the ad's own screen: presented when it opens, dismissed once we are back
            Queue(() => events.RaiseExpanded(unit.Id));
            // The outer action queues the inner one while a batch is being raised, which puts it
            // in the next batch. Clicked and expanded thus come in one Tick and collapsed in the
            // Tick after.
            Queue(() => Queue(() => events.RaiseCollapsed(unit.Id)));
        }
        else
        {
            var events = EventsOf(unit.Format);
            Queue(() => events.RaiseClicked(unit.Id));
        }
    }

    /// <summary>
    /// Clears the creative and its files but keeps the counts, the last error, visibility, position
    /// and colour. It leaves the unit Idle, so callers that want another state must set it
    /// afterwards.
    /// </summary>
    static void Drop(AdUnit unit)
    {
        unit.State = AdUnitState.Idle;
        unit.Creative = null;
        unit.LocalFile = null;
        unit.Picture = null;
        unit.Clip = null;
    }

    // ---- loading -----------------------------------------------------------------------------------------

    void StartLoad(AdUnit unit)
    {
        Drop(unit);
        unit.State = AdUnitState.Loading;
        unit.Loads++;
        unit.LoadStartedAt = Time.Now;
        Say($"{unit.Format} {unit.Id} loading");
        _catalogue.FetchServerList();
        // Loads advance in Tick, which the layer's update calls; without a layer the unit would
        // stay Loading.
        EnsureLayer();
    }

    void StepLoad(AdUnit unit)
    {
        // Runs once per Tick for a loading unit and returns whenever something is not ready yet;
        // the creative, file and clip kept on the unit are its progress. With the default timings
        // nothing happens before 0.8 s, and a load still unfinished past 10 s fails, even if its
        // file has just arrived.
        var waited = Time.Now - unit.LoadStartedAt;
        if (waited < _options.LoadSeconds) return;
        if (_options.Faults.FailLoads)
        {
            FailLoad(unit, new AdError(AdErrorCode.NoFill, "test fault: every load fails"));
            return;
        }
        if (waited > _options.LoadTimeoutSeconds)
        {
            FailLoad(unit, new AdError(AdErrorCode.NetworkTimeout, $"no creative after {_options.LoadTimeoutSeconds:0.#} s"));
            return;
        }
        // the server's list, when one is on its way, is worth waiting for
        if (_catalogue.ServerList == CreativeCatalogue.kServerList.Fetching) return;
        // The choice is kept between ticks; picking again each frame could switch creatives while
        // a file downloads.
        if (unit.Creative is null)
        {
            unit.Creative = _catalogue.Pick(unit.Format);
            if (unit.Creative is null)
            {
                FailLoad(unit, new AdError(AdErrorCode.NoFill, $"no {unit.Format} creative"));
                return;
            }
        }
        var creative = unit.Creative;
        if (unit.LocalFile is null)
        {
            unit.LocalFile = _catalogue.LocalFile(creative, out var error);
            if (error is not null) FailLoad(unit, new AdError(AdErrorCode.NetworkError, error));
            // Ends the step both while a download runs and after a failure, because FailLoad drops
            // the unit and with it the file.
            if (unit.LocalFile is null) return;
        }
        try
        {
            if (!creative.IsClip)
            {
                unit.Picture ??= Texture.FromFile(unit.LocalFile);
                LoadDone(unit);
                return;
            }
            unit.Clip ??= VideoClip.FromFile(unit.LocalFile);
            // False means that frames are left to decode, so the unit stays Loading and goes on
            // next Tick.
            if (!unit.Clip.DecodeMore(ClipFramesDecodedPerFrame)) return;
            // Decoding can finish without a single frame; that is reported as an invalid creative
            // instead of a ready but empty clip.
            if (unit.Clip.FrameCount == 0)
            {
                FailLoad(unit, new AdError(AdErrorCode.InvalidCreative, $"{creative.File}: {unit.Clip.Error}"));
                return;
            }
            LoadDone(unit);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            FailLoad(unit, new AdError(AdErrorCode.InvalidCreative, $"{creative.File}: {e.Message}"));
        }
    }

    void LoadDone(AdUnit unit)
    {
        unit.State = AdUnitState.Ready;
        Say($"{unit.Format} {unit.Id} ready with {unit.Creative!.Id}");
        var id = unit.Id;
        switch (unit.Format)
        {
            case AdFormat.Banner or AdFormat.Rectangle:
                if (unit.Visible) NoteViewImpression(unit);
                Queue(() => ViewEventsOf(unit.Format).RaiseLoaded(id));
                // Replaces the loading text with the creative; a full-screen unit needs no refresh
                // because it is drawn when shown.
                _layer?.Refresh();
                break;
            default:
                Queue(() => EventsOf(unit.Format).RaiseLoaded(id));
                break;
        }
    }

    void FailLoad(AdUnit unit, AdError error)
    {
        unit.LoadFailures++;
        unit.LastError = error;
        // Drop sets Idle, so the Failed state has to follow it.
        Drop(unit);
        unit.State = AdUnitState.Failed;
        // From here on the field holds the time of failure. A banner that fails at 30 s is loaded
        // again by Tick at 40 s; interstitial and rewarded units wait for the game to load them.
        unit.LoadStartedAt = Time.Now;
        Say($"{unit.Format} {unit.Id} load failed: {error}");
        var id = unit.Id;
        if (unit.IsView) Queue(() => ViewEventsOf(unit.Format).RaiseLoadFailed(id, error));
        else Queue(() => EventsOf(unit.Format).RaiseLoadFailed(id, error));
    }

    // ---- the frame loop ----------------------------------------------------------------------------------

    void Queue(Action raise)
    {
        // Main thread only, as the list has no lock. Actions run in the order they were added.
        _events.Add(raise);
        // the layer's update raises them; make sure there is one
        EnsureLayer();
    }

    AdLayer EnsureLayer()
    {
        // A destroyed layer is replaced, and Attach redraws banners and rectangles from the units,
        // which live here and not in the scene.
        if (_layer is { IsDestroyed: false }) return _layer;
        var obj = new SceneObject("AdLayer", rect: true);
        SceneManager.DontDestroyOnLoad(obj);
        // Assigned before Attach, so a nested call to EnsureLayer would find this layer and not
        // build a second one.
        _layer = obj.AddComponent<AdLayer>();
        _layer.Attach(this);
        return _layer;
    }

    /// <summary>Once a frame, from the layer: finish network work, step loads, then raise the queued events.</summary>
    internal void Tick()
    {
        while (_fromWorkers.TryDequeue(out var done)) done();
        // Worker results have been applied by now, so a download that just finished can complete
        // its load in this same Tick. The array is a snapshot, which keeps the loop valid if a
        // unit is added meanwhile.
        foreach (var unit in _units.Values.ToArray())
        {
            if (unit.State == AdUnitState.Loading) StepLoad(unit);
            else if (unit is { State: AdUnitState.Failed, IsView: true } && Time.Now - unit.LoadStartedAt >= ViewRetrySeconds) StartLoad(unit);
        }
        if (_events.Count == 0) return;
        // The list is copied and cleared before anything is raised, so an event queued by a
        // handler waits for the next Tick. A handler that keeps queuing therefore cannot trap this
        // loop.
        var batch = _events.ToArray();
        _events.Clear();
        foreach (var raise in batch)
        {
            try
            {
                // An exception is reported and the rest of the batch still runs; uncaught, it
                // would lose those events, as the list is already cleared.
                raise();
            }
            catch (Exception e)
            {
                EngineContext.Current.ReportError("an ad event handler", e);
            }
        }
    }
}
