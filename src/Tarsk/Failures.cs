using Engine;
using Engine.Storage;

namespace Tarsk;

/// <summary>
/// Turns a failure into one line on the terminal and an exit code: 2 for bad input or a missing file, 1 for
/// anything else. Development builds also write the whole exception to the data folder's log file.
/// </summary>
public static class Failures
{
    public const int BadInput = 2;
    public const int Failed = 1;

    public static int Report(Exception e, CommandLine? cl, TextWriter error)
    {
        var (message, code) = e switch
        {
            UsageException => (e.Message, BadInput),
            AssetsNotFoundException => ($"{e.Message}; pass --assets DIR", BadInput),
            DataFolderException or FileNotFoundException or DirectoryNotFoundException => (e.Message, BadInput),
            _ => ($"{e.GetType().Name}: {e.Message}", Failed),
        };
        var log = cl is { Development: true } ? WriteDetails(cl, e) : null;
        error.WriteLine($"tarsk: {OneLine(message)}{(log is null ? "" : $" (details in {log})")}");
        return code;
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>Appends the exception to the log file; null when there is no data folder to write it to.</summary>
    static string? WriteDetails(CommandLine cl, Exception e)
    {
        try
        {
            var path = Path.Combine(DataFolder.Resolve(cl.DataDir, Composition.Product), "log.txt");
            File.AppendAllText(path, $"{DateTime.UtcNow:O} [error] {e}{Environment.NewLine}");
            return path;
        }
        catch (Exception other) when (other is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
