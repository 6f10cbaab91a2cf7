namespace QV.QVL;

/// <summary>The consent object other parts reach through <see cref="PrivacyTrackingConsent.Controller"/>.</summary>
public interface IPrivacyTrackingConsent
{
    void OptIn();

    void OptOut();
}
