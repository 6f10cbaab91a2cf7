using Engine;
using Pemlib;
using Services.Ads;

namespace QV.ATT;

/// <summary>
/// The prompt as the ad SDK shows it where one is required: start the SDK, wait until it reports itself started,
/// answer. The desktop never reaches it (<see cref="AttRequiredChecker"/>) and would answer false.
/// </summary>
public sealed class MediationAtt : IAtt
{
    public async Task<bool> ShowAtt()
    {
        var sdk = AdMediation.Current;
        sdk.SetSdkKey(AppConfigReader.Instance.MediationSdkKey);
        sdk.InitializeSdk();
        while (!sdk.IsInitialized) await Awaitable.WaitForSecondsRealtime(0.1);
        return AttStatusChecker.AttApproved();
    }
}
