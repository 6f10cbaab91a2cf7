using Engine;
using Pemlib;

namespace QV.PTT;

/// <summary>The progression analytics: opted out, none of its events is kept or sent, and those waiting are forgotten.</summary>
public sealed class ProgressionAnalyticsPrivacyTrackingTool : IPrivacyTrackingTool
{
    public Task Init(bool isOptIn)
    {
        if (isOptIn) OptIn();
        else OptOut();
        ProgressionAnalyticsHelper.Initialize();
        return Task.CompletedTask;
    }

    public void OptIn()
    {
        Log.Info("#QVL : ProgressionAnalyticsOptIn");
        AnalyticsServices.Progression.SubmissionEnabled = true;
    }

    public void OptOut()
    {
        Log.Info("#QVL : ProgressionAnalyticsOptOut");
        AnalyticsServices.Progression.SubmissionEnabled = false;
    }
}
