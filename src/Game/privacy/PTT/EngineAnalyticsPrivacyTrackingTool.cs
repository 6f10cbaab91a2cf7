using Engine;
using Pemlib;

namespace QV.PTT;

/// <summary>
/// The engine vendor's analytics. Ours has one switch for what the vendor's splits into analytics, device
/// statistics, the user-tracking limit and start-up collection: off, nothing of it is kept or sent.
/// </summary>
public sealed class EngineAnalyticsPrivacyTrackingTool : IPrivacyTrackingTool
{
    public Task Init(bool isOptIn)
    {
        if (isOptIn) OptIn();
        else OptOut();
        return Task.CompletedTask;
    }

    public void OptIn()
    {
        Log.Info("#QVL : EngineAnalyticsOptIn");
        AnalyticsServices.Engine.Enabled = true;
    }

    public void OptOut()
    {
        Log.Info("#QVL : EngineAnalyticsOptOut");
        AnalyticsServices.Engine.Enabled = false;
    }
}
