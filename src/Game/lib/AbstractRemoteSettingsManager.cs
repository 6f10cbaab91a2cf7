using Services.RemoteConfig;

namespace Pemlib;

/// <summary>
/// Fetches the remote settings once a run and reports "loaded" exactly once: when the fetch completes, or after
/// 5 seconds of game time, whichever comes first. Getters never wait: they answer what the service holds now, or the
/// built-in default.
/// </summary>
public abstract class AbstractRemoteSettingsManager<T> : SceneSingleton<T> where T : AbstractRemoteSettingsManager<T>
{
    public delegate void Delegate();

    public enum kStatus
    {
        None = 0,
        Loading = 1,
        DidLoad = 2,
    }

    public struct UserAttributes
    {
        public string DlVersion;
    }

    public struct AppAttributes
    {
    }

    /// <summary>Seconds of game time after which the settings count as loaded even without an answer.</summary>
    public const float FetchWaitSeconds = 5f;

    public bool DidLoaded { get; private set; }

    /// <summary>Handlers run once at the did-load report, in the order they were added; later ones never run.</summary>
    public Delegate? delegateDidLoad;

    kStatus _mStatus = kStatus.None;
    IRemoteConfigService? _mSubscribed;

    public bool Loading => _mStatus == kStatus.Loading;

    public bool Loaded => _mStatus == kStatus.DidLoad;

    protected static IRemoteConfigService Service => RemoteConfigProvider.Service;

    public override void Setup()
    {
        if (_mStatus != kStatus.None) return;
        _mStatus = kStatus.Loading;
        _mSubscribed = Service;
        _mSubscribed.FetchCompleted += Completed;
        _mSubscribed.SetEnvironmentID(AppConfigReader.Instance.RemoteConfigEnvironmentId);
        this.CallAfter(FetchWaitSeconds, FailedFetched);
        _mSubscribed.FetchConfigs(new UserAttributes { DlVersion = UserDataHelper.GetDlVersion() }, new AppAttributes());
    }

    public abstract Dictionary<string, object> GetSendAnalyticsSettings();

    public abstract Dictionary<string, object> GetDefaults();

    /// <summary>Adds the library's five keys with their defaults; a key already there is the caller's mistake and throws.</summary>
    protected void MergeCommonDefaults(Dictionary<string, object> defaults)
    {
        defaults.Add(Key.TestName, DefaultValue.TestName);
        defaults.Add(Key.InterstitialStartSecond, DefaultValue.InterstitialStartSecond);
        defaults.Add(Key.InterstitialIntervalSecond, DefaultValue.InterstitialIntervalSecond);
        defaults.Add(Key.InterstitialStartCount, DefaultValue.InterstitialStartCount);
        defaults.Add(Key.InterstitialIntervalCount, DefaultValue.InterstitialIntervalCount);
    }

    public string GetTestName() => Service.GetString(Key.TestName, DefaultValue.TestName);

    public int GetInterstitialStartSecond() => Service.GetInt(Key.InterstitialStartSecond, DefaultValue.InterstitialStartSecond);

    public int GetInterstitialIntervalSecond() => Service.GetInt(Key.InterstitialIntervalSecond, DefaultValue.InterstitialIntervalSecond);

    public int GetInterstitialStartCount() => Service.GetInt(Key.InterstitialStartCount, DefaultValue.InterstitialStartCount);

    public int GetInterstitialIntervalCount() => Service.GetInt(Key.InterstitialIntervalCount, DefaultValue.InterstitialIntervalCount);

    void Completed(ConfigResponse configResponse) => DidLoad();

    void FailedFetched() => DidLoad();

    void DidLoad()
    {
        if (DidLoaded) return;
        DidLoaded = true;
        _mStatus = kStatus.DidLoad;
        var handlers = delegateDidLoad;
        delegateDidLoad = null;
        handlers?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_mSubscribed is not null) _mSubscribed.FetchCompleted -= Completed;
        _mSubscribed = null;
    }
}
