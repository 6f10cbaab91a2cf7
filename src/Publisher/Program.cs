/*
 * Starts the services server from the command line and runs it until shutdown. Bad switches end
 * with exit code 2, a failed start with 1, and help or a normal stop with 0; errors go to standard
 * error. Leaving the using block disposes the server.
 */
using Publisher;

PublisherOptions options;
try
{
    options = PublisherOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"tarsk-services: {e.Message}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(PublisherOptions.Usage);
    return 0;
}

PublisherServer server;
try
{
    server = await PublisherServer.StartAsync(options);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
{
    Console.Error.WriteLine($"tarsk-services: cannot start on {options.Urls}: {e.Message}");
    return 1;
}

await using (server)
{
    Console.WriteLine($"tarsk-services: listening on {string.Join(", ", server.Addresses)}");
    Console.WriteLine($"tarsk-services: content from {server.Content.ShippedDir}; files in {server.Content.OverrideDir} replace them");
    Console.WriteLine("tarsk-services: Ctrl+C stops");
    await server.WaitForShutdownAsync();
}
return 0;
