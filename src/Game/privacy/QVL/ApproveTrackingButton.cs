using Engine;
using Engine.UI;
using QV.PTT;

namespace QV.QVL;

/// <summary>
/// The settings toggle of the tracking consent. Only players who were asked see it; a press switches the stored
/// answer and every tracking tool at once.
/// </summary>
public sealed class ApproveTrackingButton : Component
{
    [SerializeField] SceneObject? _btnOnObject = null;
    [SerializeField] SceneObject? _btnOffObject = null;
    [SerializeField] SceneObject? _toggleObject = null;
    [SerializeField] Button? _button = null;

    protected override void OnCreate() => _button?.OnClick.AddListener(OnClick);

    protected override void OnStart() => OnCheckDisplay();

    // The settings panel opens it again later; the choice may have changed meanwhile (a launch address).
    protected override void OnEnable() => OnCheckDisplay();

    protected override void OnApplicationPause(bool paused) => OnCheckDisplay();

    public void OnCheckDisplay()
    {
        if (PrivacyTrackingConsentPrefs.ConsentDialogShown())
        {
            _toggleObject?.SetActive(true);
            DrawToggle();
        }
        else
        {
            _toggleObject?.SetActive(false);
        }
    }

    public void DrawToggle()
    {
        var approved = PrivacyTrackingConsentPrefs.TrackingApproved();
        _btnOnObject?.SetActive(approved);
        _btnOffObject?.SetActive(!approved);
    }

    public void OnClick()
    {
        if (PrivacyTrackingConsent.Controller is not { } controller)
        {
            Log.Error("PrivacyTrackingConsent is null");
            return;
        }
        if (PrivacyTrackingConsentPrefs.TrackingApproved())
        {
            PrivacyTrackingConsentPrefs.DisapproveTracking();
            controller.OptOut();
        }
        else
        {
            PrivacyTrackingConsentPrefs.ApproveTracking();
            controller.OptIn();
        }
        DrawToggle();
    }
}
