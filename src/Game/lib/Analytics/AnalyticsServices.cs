using Engine;
using Services.Analytics;

namespace Pemlib;

/// <summary>
/// The running game's analytics services: our clients of the publisher's services, sharing one durable queue in
/// the data folder, unless the program or a test sets others.
/// </summary>
public static class AnalyticsServices
{
    /// <summary>The queue and its uploader, made on first use; the uploader then runs every frame of this game.</summary>
    public static AnalyticsTransport Transport => EngineContext.Current.GetService(static ctx =>
    {
        var transport = new AnalyticsTransport(ctx.App.PersistentDataPath, () => AppConfigReader.Instance.ServicesUrl);
        if (transport.Uploader is { } uploader) ctx.AddSystem(uploader);
        return transport;
    });

    public static IProgressionAnalytics Progression
    {
        get => EngineContext.Current.GetService<IProgressionAnalytics>(static _ => new ProgressionAnalyticsClient(Transport));
        set => EngineContext.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static IEngineAnalytics Engine
    {
        get => EngineContext.Current.GetService<IEngineAnalytics>(static _ => new EngineAnalyticsClient(Transport));
        set => EngineContext.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }
}
