/*
 * Builds, starts and stops the web server that hosts all the services. StartAsync is the way in:
 * it prepares the folders and stores, configures Kestrel and logging, adds the middleware, lets
 * MapServices register the routes and only then listens. The instance it returns owns the web
 * application and the analytics store, and disposing it ends both. Endpoints report a damaged
 * content file by throwing ContentFileException, which one middleware here turns into a 500.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpLogging;
using Publisher.Analytics;
using Publisher.Endpoints;

namespace Publisher;

/// <summary>The services server: Kestrel with one small set of routes per service, over the content files.</summary>
public sealed class PublisherServer : IAsyncDisposable
{
    readonly WebApplication _app;

    /// <summary>
    /// Private, so that an instance exists only for an application StartAsync has already started.
    /// </summary>
    PublisherServer(WebApplication app, ContentStore content, AnalyticsStore analytics)
    {
        _app = app;
        Content = content;
        Analytics = analytics;
    }

    public ContentStore Content { get; }

    /// <summary>The analytics events received, in the data folder.</summary>
    public AnalyticsStore Analytics { get; }

    /// <summary>The first address listened on, ending in a slash (the real port when 0 was asked for).</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public IReadOnlyList<string> Addresses { get; private set; } = [];

    /// <summary>Starts listening; a port in use or a missing content folder is an <see cref="IOException"/>.</summary>
    public static async Task<PublisherServer> StartAsync(PublisherOptions options, CancellationToken cancel = default)
    {
        if (!Directory.Exists(options.ContentDir)) throw new DirectoryNotFoundException($"no content folder at {options.ContentDir}");
        Directory.CreateDirectory(options.OverrideDir);
        var content = new ContentStore(options.ContentDir, options.OverrideDir);
        var analytics = new AnalyticsStore(options.DataDir);

        // Args is left empty because PublisherOptions has already read the switches; the host gets
        // its settings from the code below.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = options.ContentDir });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Every request is small; a big body is a fault or an attack, never a need.
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss.fff ";
        });
        // Warning is the floor, and the filters below let single categories through at
        // Information. With RequestLog off, the request lines stay under the floor and are not
        // printed.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        if (options.RequestLog) builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.Information);
        builder.Services.AddHttpLogging(o =>
        {
            o.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.RequestQuery
                | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            // Joins request and response into one entry, so a request takes one log line.
            o.CombineLogs = true;
        });

        var app = builder.Build();
        // Must come before the middleware below: being outside it, the logger sees the final
        // status, including a 500 made from a ContentFileException.
        app.UseHttpLogging();
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (ContentFileException e)
            {
                // A damaged content file is the operator's to fix: say which, answer 500, keep serving.
                app.Logger.LogError("content: {Problem}", e.Message);
                // Once the response has started its status can no longer change, so the problem is
                // then only logged.
                if (!ctx.Response.HasStarted)
                {
                    ctx.Response.Clear();
                    await Answers.Error(StatusCodes.Status500InternalServerError, "the server's content is damaged").ExecuteAsync(ctx);
                }
            }
        });
        MapServices(app, content, options.DataDir, analytics);

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            // No server object exists yet to own the store, so it has to be released here before
            // the error goes on to the caller.
            analytics.Dispose();
            throw;
        }
        var server = new PublisherServer(app, content, analytics);
        // Read after the start, because the real port is known only then when port 0 was asked
        // for.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        server.Addresses = addresses;
        if (addresses.Count > 0) server.BaseAddress = new Uri(addresses[0].TrimEnd('/') + "/");
        return server;
    }

    // One line per service.
    static void MapServices(WebApplication app, ContentStore content, string dataDir, AnalyticsStore analytics)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        TrackingEndpoints.Map(app, content);
        RemoteConfigEndpoints.Map(app, content);
        StageListEndpoints.Map(app, content);
        AdEndpoints.Map(app, content, dataDir);
        ReviewEndpoints.Map(app, dataDir);
        // The impression counts are passed as a function, not as a list, so they are not fixed at
        // startup.
        AnalyticsEndpoints.Map(app, analytics, () => [.. AdEndpoints.ImpressionsByFormat(dataDir).Select(f => new NamedCount(f.Key, f.Value))]);
        AttributionEndpoints.Map(app, dataDir);
    }

    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    /// <summary>
    /// The order matters: the application stops and is disposed first, so that requests still being
    /// finished have an open analytics store.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Analytics.Dispose();
    }
}
