/*
 * Runs the built program as a child process and hands back its exit code and its two output
 * streams as text. Each instance creates a temporary data folder that its runs share through
 * TARSK_DATA_DIR, and Dispose deletes it, so a caller disposes only after its last Start.
 */
using System.Diagnostics;

namespace Tarsk.Tests;

/// <summary>The program started as a person starts it: its own executable, a data folder of its own, no display unless given.</summary>
sealed class ProgramRun : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("tarsk-run-").FullName;

    public string DataDir => _data;

    public (int Code, string Out, string Error) Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tarsk.exe" : "tarsk");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TARSK_DATA_DIR"] = _data;
        psi.Environment.Remove("TARSK_ASSETS");
        psi.Environment.Remove("DISPLAY");
        // Applied last, so a caller's DISPLAY survives the removal above.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            psi.Environment[name] = value;
        using var process = Process.Start(psi)!;
        // Both reads begin before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tarsk {string.Join(' ', psi.ArgumentList)} did not end");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
