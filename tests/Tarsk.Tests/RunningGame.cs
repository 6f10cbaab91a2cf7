using System.Diagnostics;

namespace Tarsk.Tests;

/// <summary>
/// The program in a window under Xvfb, as a person plays it: a development build, so its log lines reach stdout,
/// which the test reads as they come. Clicks go to the window through xdotool (CI installs both).
/// </summary>
sealed class RunningGame : IDisposable
{
    static readonly TimeSpan Guard = TimeSpan.FromMinutes(1);

    readonly Process _process;
    readonly List<string> _lines = new();
    readonly SemaphoreSlim _newLine = new(0);
    readonly Dictionary<string, string> _x = new();

    public RunningGame(string dataDir, string servicesUrl)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The first line names the display, so the test can click into it.
        foreach (var a in new[] { "-a", "bash", "-c", "echo \"display $DISPLAY $XAUTHORITY\"; exec \"$0\" \"$@\"",
                     Path.Combine(AppContext.BaseDirectory, "tarsk"), "--development", "--window", "300x534" })
            psi.ArgumentList.Add(a);
        psi.Environment["TARSK_DATA_DIR"] = dataDir;
        psi.Environment["TARSK_SERVICES_URL"] = servicesUrl;
        psi.Environment.Remove("TARSK_ASSETS");
        _process = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start (CI installs the xvfb package)");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
            _newLine.Release();
        };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var display = WaitFor(l => l.StartsWith("display ", StringComparison.Ordinal)).Split(' ');
        _x["DISPLAY"] = display[1];
        _x["XAUTHORITY"] = display.Length > 2 ? display[2] : "";
    }

    public string WaitFor(string line) => WaitFor(l => l == line, line);

    /// <summary>Waits for a line of the game's output (each new line wakes it); fails after a minute with what came.</summary>
    public string WaitFor(Func<string, bool> match, string? what = null)
    {
        var deadline = DateTime.UtcNow + Guard;
        var seen = 0;
        while (true)
        {
            lock (_lines)
            {
                for (; seen < _lines.Count; seen++)
                    if (match(_lines[seen])) return _lines[seen];
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_newLine.Wait(left))
                lock (_lines) throw new TimeoutException($"no \"{what}\" from the game; it said: {string.Join(" | ", _lines.TakeLast(20))}");
        }
    }

    /// <summary>A click at window pixels (origin top left): the pointer moves there first, as a hand would.</summary>
    public void Click(int x, int y)
    {
        XDoTool("search", "--sync", "--name", "^Tarsk$", "mousemove", "--window", "%1", x.ToString(), y.ToString());
        XDoTool("click", "1");
    }

    void XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in _x) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (CI installs it)");
        if (!p.WaitForExit(Guard) || p.ExitCode != 0) throw new InvalidOperationException($"xdotool failed: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Ends the game as a crash would: no exit code of its own runs.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
