using Engine;
using QV.ATT;
using QV.PTT;
using QV.QVL;

namespace App.Core;

/// <summary>The first scene: settles tracking consent, starts the tracking tools, then opens the root scene.</summary>
public sealed class AttSceneManager : LauncherBase
{
    [SerializeField] string _NextSceneName = SceneNames.Root;
    [SerializeField] UILaunchIndicator? _mIndicator = null;

    bool _mDone;

    protected override void OnCreate() => Initialize();

    // Connecting while the server is asked; not while the player reads the question.
    protected override void OnUpdate()
    {
        if (_mIndicator is not null) _mIndicator.Waiting = !_mDone && SceneManager.FindFirst<DefaultDialog>() is null;
    }

    protected override IAtt GetAtt() => new MediationAtt();

    protected override IPrivacyTrackingTool[] GetPrivacyTrackingTools() =>
    [
        new SocialPrivacyTrackingTool(),
        new ProgressionAnalyticsPrivacyTrackingTool(),
        new AttributionPrivacyTrackingTool(),
        new MediationPrivacyTrackingTool(),
        new EngineAnalyticsPrivacyTrackingTool(),
    ];

    protected override void OnInitialized()
    {
        _mDone = true;
        if (IsDestroyed) return;
        SceneManager.LoadScene(_NextSceneName);
    }
}
