using Engine;
using Pemlib;
using Services.Ads;

namespace QV.PTT;

/// <summary>
/// The ad SDK: started here, before the ad manager asks for any ad, so its consent flags are set first. Opted out,
/// creatives are not personalised and no impression is reported.
/// </summary>
public sealed class MediationPrivacyTrackingTool : IPrivacyTrackingTool
{
    static IAdMediation Sdk => AdMediation.Current;

    public async Task Init(bool isOptIn)
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            Opt(isOptIn);
            return;
        }
        var handled = false;
        void OnInitialized()
        {
            sdk.SdkInitialized -= OnInitialized;
            handled = true;
            Opt(isOptIn);
        }
        sdk.SetSdkKey(AppConfigReader.Instance.MediationSdkKey);
        sdk.SdkInitialized += OnInitialized;
        sdk.InitializeSdk();
        while (!handled) await Awaitable.WaitForSecondsRealtime(0.1);
    }

    void Opt(bool isOptIn)
    {
        if (isOptIn) OptIn();
        else OptOut();
    }

    public void OptIn()
    {
        Log.Info("#QVL : MediationOptIn");
        Sdk.SetDoNotSell(false);
        Sdk.SetHasUserConsent(true);
    }

    public void OptOut()
    {
        Log.Info("#QVL : MediationOptOut");
        Sdk.SetDoNotSell(true);
        Sdk.SetHasUserConsent(false);
    }
}
