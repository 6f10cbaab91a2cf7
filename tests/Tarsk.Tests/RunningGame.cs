using System.Diagnostics;

namespace Tarsk.Tests;

/// <summary>
/// The program in a window under Xvfb, as a person plays it: a development build, so its log lines reach stdout,
/// which the test reads as they come. Clicks go to the window through xdotool (CI installs both).
/// </summary>
sealed class RunningGame : IDisposable
{
    static readonly TimeSpan Guard = TimeSpan.FromMinutes(1);

    Process _server = null!;
    Process _process = null!;
    readonly List<string> _lines = new();
    readonly List<string> _errors = new();
    readonly SemaphoreSlim _newLine = new(0);
    string _display = "";

    public RunningGame(string dataDir, string servicesUrl)
    {
        // Now and then a fresh Xvfb refuses the window it just named its display for (the game's window library
        // reports "Failed to open display" and crashes); that is the X server's fault, not the game's: start both
        // again, twice at most.
        for (var attempt = 1; ; attempt++)
        {
            _server = StartServer(out _display);
            _process = StartGame(dataDir, servicesUrl);
            if (attempt == 3 || !RefusedByServer()) return;
            _process.Dispose();
            StopServer();
            lock (_lines) { _lines.Clear(); _errors.Clear(); }
        }
    }

    Process StartGame(string dataDir, string servicesUrl)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "tarsk"))
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--development", "--window", "300x534" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["TARSK_DATA_DIR"] = dataDir;
        psi.Environment["TARSK_SERVICES_URL"] = servicesUrl;
        psi.Environment.Remove("TARSK_ASSETS");
        var process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, e) => Add(_lines, e.Data);
        process.ErrorDataReceived += (_, e) => Add(_errors, e.Data);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => _newLine.Release();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits for the game's first line; true when it ended because the X server turned its window down.</summary>
    bool RefusedByServer()
    {
        var deadline = DateTime.UtcNow + Guard;
        while (DateTime.UtcNow < deadline)
        {
            lock (_lines)
                if (_lines.Count > 0 && !_lines.Any(l => l.Contains("Failed to open display", StringComparison.Ordinal)))
                    return false;
            if (_process.HasExited)
            {
                _process.WaitForExit();
                lock (_lines) return _lines.Any(l => l.Contains("Failed to open display", StringComparison.Ordinal));
            }
            _newLine.Wait(TimeSpan.FromMilliseconds(200));
        }
        return false;
    }

    /// <summary>
    /// An X server of the test's own. Xvfb picks a free display itself and prints its number once it accepts
    /// clients, so two servers started together never share one (xvfb-run -a guesses a number and can collide).
    /// </summary>
    internal static Process StartServer(out string display)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process server;
        try { server = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("Xvfb did not start (CI installs the xvfb package)", e); }
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Guard) || !int.TryParse(number.Result, out var n))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb named no display");
        }
        display = ":" + n;
        return server;
    }

    void Add(List<string> lines, string? line)
    {
        if (line is null) return;
        lock (_lines) lines.Add(line);
        _newLine.Release();
    }

    public string WaitFor(string line) => WaitFor(l => l == line, line);

    /// <summary>Waits for a line of the game's output (each new line wakes it); fails after a minute with what came.</summary>
    public string WaitFor(Func<string, bool> match, string? what = null)
    {
        var deadline = DateTime.UtcNow + Guard;
        var seen = 0;
        var drained = false;
        while (true)
        {
            lock (_lines)
            {
                for (; seen < _lines.Count; seen++)
                    if (match(_lines[seen])) return _lines[seen];
            }
            var left = deadline - DateTime.UtcNow;
            var ended = _process.HasExited;
            if (ended && !drained)
            {
                // The last lines may still be on their way: wait for the end of the output, then look once more.
                _process.WaitForExit();
                drained = true;
                continue;
            }
            if (ended || left <= TimeSpan.Zero || !_newLine.Wait(left))
                lock (_lines)
                    throw new TimeoutException($"no \"{what}\" from the game{(ended ? $" (it ended with {_process.ExitCode})" : "")}; " +
                        $"it said: {string.Join(" | ", _lines.TakeLast(20))}; on stderr: {string.Join(" | ", _errors.TakeLast(10))}");
        }
    }

    /// <summary>A click at window pixels (origin top left): the pointer moves there first, as a hand would.</summary>
    public void Click(int x, int y)
    {
        // held a tenth of a second, as a finger on a mouse button is
        XDoTool("search", "--sync", "--name", "^Tarsk$", "mousemove", "--window", "%1", x.ToString(), y.ToString(),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
    }

    void XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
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
        StopServer();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Asks Xvfb to end (so it takes its lock file and socket with it), then makes sure it has.</summary>
    void StopServer() => StopServer(_server);

    internal static void StopServer(Process server)
    {
        const int terminate = 15;
        if (!server.HasExited) kill(server.Id, terminate);
        if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
