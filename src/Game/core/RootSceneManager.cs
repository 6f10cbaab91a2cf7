using App.Core;
using Engine;
using Pemlib;

/// <summary>
/// The root scene holds the managers that live for the whole run. It sets up the display and the log, starts
/// analytics and the remote-settings fetch, and once the settings count as loaded (at most 5 s) it handles the first
/// launch, sends the launch events, starts the ad manager with the pacing counts and opens the splash scene.
/// </summary>
public sealed class RootSceneManager : Component
{
    /// <summary>A phone draws at this share of its display's resolution; the desktop draws its world at it.</summary>
    public const float ResolutionScale = 0.8f;

    [SerializeField] UILaunchIndicator? _mIndicator = null;

    bool _mNeedChangeScene;

    protected override void OnStart()
    {
        Application.TargetFrameRate = 60;
        Log.Enabled = Application.IsDevelopmentBuild;
        var current = Screen.CurrentResolution;
        Screen.SetResolution((int)(current.Width * ResolutionScale), (int)(current.Height * ResolutionScale), true);
        if (RemoteSettingsManager.I is not { } settings)
        {
            Log.Error("RootSceneManager: the root scene has no RemoteSettingsManager");
            DidLoad();
            return;
        }
        settings.delegateDidLoad += DidLoad;
        AnalyticsManager.I?.Setup();
        if (_mIndicator is not null) _mIndicator.Waiting = !settings.DidLoaded;
        settings.Setup();
    }

    void DidLoad()
    {
        var analytics = AnalyticsManager.I;
        if (UserDataHelper.IsFirstLaunch)
        {
            PlayingDataManager.I.IsFirstLaunch = true;
            UserDataHelper.IsFirstLaunch = false;
            analytics?.SendEvent(AnalyticsEventKey.DlVersion, AnalyticsParamKey.DlVersion, Application.Version);
            UserDataHelper.SetDlVersion(Application.Version);
        }
        if (RemoteSettingsManager.I is { } settings)
        {
            var sent = settings.GetSendAnalyticsSettings();
            analytics?.SendEvent(AnalyticsEventKey.RemoteSetting, sent.Keys.ToArray(), sent.Values.ToArray());
            ProgressionAnalyticsHelper.AddCustomDimension(settings.GetTestName(), AnalyticsManager.kCustomDimensionType.ABTestName);
        }
        InitializeSdk();
        _mNeedChangeScene = true;
    }

    void InitializeSdk()
    {
        if (AdManager.I is not { } ads) return;
        var settings = RemoteSettingsManager.I;
        ads.StartInterstitialCount = settings?.GetInterstitialStartCount() ?? DefaultValue.InterstitialStartCount;
        ads.IntervalInterstitialCount = settings?.GetInterstitialIntervalCount() ?? DefaultValue.InterstitialIntervalCount;
        ads.Setup();
    }

    protected override void OnUpdate()
    {
        if (!_mNeedChangeScene) return;
        _mNeedChangeScene = false;
        if (_mIndicator is not null) _mIndicator.Waiting = false;
        ShowSplash();
    }

    void ShowSplash() => this.CallAfter(0.5f, () => SceneManager.LoadScene(AppConfigReader.Instance.Config.LaunchSceneName));
}
