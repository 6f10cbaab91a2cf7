namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// The game's log. Lines reach the console and the log file only in development builds; listeners (the test
/// host) always receive them.
/// </summary>
public static class Log
{
    /// <summary>Whether lines reach the console and the log file (development builds start with it on).</summary>
    public static bool Enabled
    {
        get => EngineContext.CurrentOrNull?.LogSink.Enabled ?? false;
        set
        {
            if (EngineContext.CurrentOrNull is { } ctx) ctx.LogSink.Enabled = value;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx is null)
        {
            // Before any engine exists (command-line parsing): errors still reach the person.
            if (level == LogLevel.Error) Console.Error.WriteLine(message);
            return;
        }
        ctx.LogSink.Write(level, message, ctx.Time.UnscaledNow);
    }
}

/// <summary>Where one context's log lines go.</summary>
public sealed class LogSink : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;

    /// <summary>Development builds write to the console and the file; others only to listeners.</summary>
    public bool Enabled { get; set; }
    public bool WriteToConsole { get; set; } = true;
    public event Action<LogEntry>? Listeners;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Write(LogLevel level, string message, double time)
    {
        Listeners?.Invoke(new LogEntry(level, message, time));
        if (!Enabled) return;
        var line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (_gate)
        {
            if (WriteToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            _file?.WriteLine($"{DateTime.UtcNow:O} {line}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
