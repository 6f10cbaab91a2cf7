using Engine;
using QV.ATT;
using QV.PTT;

namespace QV.QVL;

/// <summary>Runs the launch's consent flow: the launch address's opt-out, the platform prompt where needed, consent and the tools.</summary>
public sealed class Launcher
{
    readonly IAtt _att;
    readonly PrivacyTrackingConsent _privacyTrackingConsent;

    public Launcher(IAtt att, PrivacyTrackingConsent privacyTrackingConsent)
    {
        _att = att;
        _privacyTrackingConsent = privacyTrackingConsent;
    }

    /// <summary>Starts the flow and returns; <paramref name="onCompleted"/> runs when it has finished, also when a step failed.</summary>
    public void Initialize(Action onCompleted)
    {
        var handler = new SceneObject("UrlParameterHandler").AddComponent<UrlParameterHandler>();
        handler.CheckUrlParameter();
        _ = Run(onCompleted);
    }

    async Task Run(Action onCompleted)
    {
        try
        {
            // Whoever called, the flow and its ending run in the game's frames.
            await Awaitable.MainThread();
            await Initialize();
        }
        catch (Exception e)
        {
            // The game must still start: what failed is logged and the launch goes on.
            Log.Error($"Launcher: the consent flow failed: {e.GetType().Name}: {e.Message}");
        }
        onCompleted();
    }

    async Task Initialize()
    {
        var hasConsentDefaultValue = false;
        if (AttRequiredChecker.AttRequired())
        {
            await _att.ShowAtt();
            hasConsentDefaultValue = true;
        }
        await _privacyTrackingConsent.Initialize(hasConsentDefaultValue, true);
    }
}
