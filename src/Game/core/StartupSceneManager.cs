using Engine;
using Pemlib;

namespace App.Core;

/// <summary>
/// The first scene of the program for now: it holds the scene-unique managers, fetches the remote settings (at most
/// 5 s), sets the ad manager up with their pacing counts, then downloads the stage list (at most 5 s more), picks the
/// first stage not cleared yet and opens the play scene. Both may fail: the game then plays from what it kept or shipped. The full launch sequence replaces it later.
/// </summary>
public sealed class StartupSceneManager : Component
{
    bool _mOpening;

    protected override void OnStart()
    {
        AnalyticsManager.I?.Setup();
        // The settings come first: their sheet name is part of the stage list's address.
        if (RemoteSettingsManager.I is not { DidLoaded: false } settings)
        {
            DownloadStageList();
            return;
        }
        settings.delegateDidLoad += DownloadStageList;
        settings.Setup();
    }

    void DownloadStageList()
    {
        InitializeSdk();
        if (RequestDataManager.I is { } requests) requests.Request(_ => OpenPlayScene(), OpenPlayScene);
        else OpenPlayScene();
    }

    void OpenPlayScene()
    {
        if (_mOpening) return;
        _mOpening = true;
        PlayingDataManager.I.SetStage(FirstStageNotCleared());
        SceneManager.LoadScene(SceneNames.Play);
    }

    static void InitializeSdk()
    {
        if (AdManager.I is not { AlreadySetup: false } ads) return;
        var settings = RemoteSettingsManager.I;
        ads.StartInterstitialCount = settings?.GetInterstitialStartCount() ?? DefaultValue.InterstitialStartCount;
        ads.IntervalInterstitialCount = settings?.GetInterstitialIntervalCount() ?? DefaultValue.InterstitialIntervalCount;
        ads.Setup();
    }

    /// <summary>Counting from 1, the first stage whose clear flag is not stored.</summary>
    public static int FirstStageNotCleared()
    {
        var stage = 1;
        while (UserDataHelper.IsClear(stage)) stage++;
        return stage;
    }
}
