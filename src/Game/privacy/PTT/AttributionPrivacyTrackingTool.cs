using Engine;
using Pemlib;
using Services.Attribution;

namespace QV.PTT;

/// <summary>The attribution service: its install and launch pings go out only while the player is opted in.</summary>
public sealed class AttributionPrivacyTrackingTool : IPrivacyTrackingTool
{
    static AttributionService Service => AttributionService.GetInstance(AppConfigReader.Instance.Config.AttributionApiKey);

    public Task Init(bool isOptIn)
    {
        if (isOptIn) OptIn();
        else OptOut();
        RegisterAppForAdNetworkAttribution();
        Connect();
        return Task.CompletedTask;
    }

    // Ad-network attribution is registered by the other store's platform only.
    static void RegisterAppForAdNetworkAttribution()
    {
    }

    static void Connect() => Service.Connect();

    public void OptIn()
    {
        Log.Info("#QVL : AttributionOptIn");
        Service.OptIn();
    }

    public void OptOut()
    {
        Log.Info("#QVL : AttributionOptOut");
        Service.OptOut();
    }
}
