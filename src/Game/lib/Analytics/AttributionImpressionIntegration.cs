/// <summary>A hook for passing ad impressions to the attribution service; this game passes none.</summary>
public static class AttributionImpressionIntegration
{
#pragma warning disable CS0414 // kept as the hook's state; nothing subscribes in this game
    static bool _subscribed = false;
#pragma warning restore CS0414

    public static void ListenForImpressions(Action<string> callback)
    {
    }
}
