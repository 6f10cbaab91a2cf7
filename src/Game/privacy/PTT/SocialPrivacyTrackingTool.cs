using Engine;
using Services.Social;

namespace QV.PTT;

/// <summary>The social SDK: app-event logging and limited data use follow the player's choice.</summary>
public sealed class SocialPrivacyTrackingTool : IPrivacyTrackingTool
{
    /// <summary>Limited data use: the SDK keeps what it collects out of tailoring and sharing.</summary>
    public const string LimitedDataUse = "LDU";

    static SocialSdk Sdk => SocialSdk.Current;

    // The SDK's start is not waited for: one that never starts leaves the choice unapplied, not the launch stuck.
    public Task Init(bool isOptIn)
    {
        if (Sdk.IsInitialized) Opt(isOptIn);
        else Sdk.Init(() => Opt(isOptIn));
        return Task.CompletedTask;
    }

    void Opt(bool isOptIn)
    {
        if (isOptIn) OptIn();
        else OptOut();
        Sdk.ActivateApp();
    }

    public void OptIn()
    {
        Log.Info("#QVL : SocialOptIn");
        Sdk.AutoLogAppEventsEnabled = true;
        Sdk.SetDataProcessingOptions();
    }

    public void OptOut()
    {
        Log.Info("#QVL : SocialOptOut");
        Sdk.AutoLogAppEventsEnabled = false;
        Sdk.SetDataProcessingOptions(LimitedDataUse);
    }
}
