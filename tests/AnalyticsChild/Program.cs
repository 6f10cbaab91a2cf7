using System.Globalization;
using Services.Analytics;

// AnalyticsChild enqueue-and-hang FOLDER COUNT
//   queues COUNT engine events named "child_event" with "n" = 0..COUNT-1 (nothing is ever sent: there is no
//   frame loop), prints "enqueued" and waits for stdin to be closed or the kill.
if (args is not ["enqueue-and-hang", var folder, var countText] || !int.TryParse(countText, CultureInfo.InvariantCulture, out var count))
{
    Console.Error.WriteLine("usage: AnalyticsChild enqueue-and-hang FOLDER COUNT");
    return 64;
}
var transport = new AnalyticsTransport(folder, () => "");
var engine = new EngineAnalyticsClient(transport);
for (var i = 0; i < count; i++) engine.CustomEvent("child_event", new Dictionary<string, object?> { ["n"] = i });
if (transport.Queue?.Count != count)
{
    Console.Error.WriteLine($"queued {transport.Queue?.Count} of {count}");
    return 1;
}
Console.WriteLine("enqueued");
Console.Out.Flush();
Console.In.ReadLine(); // the test kills the process here
return 0;
