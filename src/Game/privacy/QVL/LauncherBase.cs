/*
 * A subclass supplies the platform prompt and the tracking tools through overrides and starts the
 * flow by calling Initialize, which hands them to a PrivacyTrackingConsent and a Launcher.
 */
using Engine;
using QV.ATT;
using QV.PTT;

namespace QV.QVL;

/// <summary>The consent scene's component: builds the consent flow from its overrides and runs it when created.</summary>
public abstract class LauncherBase : Component
{
    [SerializeField] protected PrivacyTrackingDeveloperInfo? _developerInfo;
    [SerializeField] protected SceneObject? _consentDialogTemplate;

    /// <summary>
    /// Runs before the first instance of a subclass exists, so the asset's loader is registered by
    /// then.
    /// </summary>
    static LauncherBase() => PrivacyTrackingDeveloperInfo.RegisterAsset();

    public sealed class DummyAtt : IAtt
    {
        /// <summary>
        /// Completes at once; Launcher awaits the prompt but does not use its result.
        /// </summary>
        public Task<bool> ShowAtt() => Task.FromResult(false);
    }

    protected virtual IAtt GetAtt() => new DummyAtt();

    protected virtual IPrivacyTrackingTool[] GetPrivacyTrackingTools() => [];

    protected virtual void OnInitialized()
    {
    }

    protected void Initialize()
    {
        var tools = GetPrivacyTrackingTools();
        // Missing assets do not stop the launch: blank developer info is used, and a null template
        // counts as agreed.
        if (_developerInfo is null || _consentDialogTemplate is null)
            Log.Error($"{GetType().Name}: the developer info and the consent dialog template are required assets");
        var consent = new PrivacyTrackingConsent(tools, _developerInfo ?? new PrivacyTrackingDeveloperInfo(), _consentDialogTemplate);
        var att = GetAtt();
        new Launcher(att, consent).Initialize(OnInitialized);
    }
}
