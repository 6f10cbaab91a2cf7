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

    protected override void OnCreate()
    {
        if (_mIndicator is not null) _mIndicator.Waiting = true;
        Initialize();
    }

    protected override IAtt GetAtt() => new MediationAtt();

    protected override IPrivacyTrackingTool[] GetPrivacyTrackingTools() =>
    [
        new SocialPrivacyTrackingTool(),
        new AttributionPrivacyTrackingTool(),
        new MediationPrivacyTrackingTool(),
    ];

    protected override void OnInitialized()
    {
        if (IsDestroyed) return;
        SceneManager.LoadScene(_NextSceneName);
    }
}
