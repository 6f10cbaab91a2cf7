/*
 * Runs the built tarsk-services.dll as a separate process and judges it by exit code and error
 * output. Run starts it, collects both streams and enforces a time limit; the tests pass it
 * switches that must make it stop. Code 2 stands for a switch that can't be understood, code 1 for
 * a start that fails.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Publisher.Tests;

/// <summary>The program as a person starts it: a bad switch or a busy port is one line and a non-zero exit.</summary>
public class ProgramTests
{
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tarsk-services.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if one pipe filled up unread, the process
        // would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A server that starts after all would run on, so after 30 seconds it is killed and the
        // test fails.
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("tarsk-services did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The last row gives port 0, which lets the system pick a free one, so the missing content
    /// folder is the only thing wrong.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option --bogus", "--bogus")]
    [InlineData(2, "--urls needs http:// or https:// addresses", "--urls", "ftp://127.0.0.1:1")]
    [InlineData(2, "--data needs a value", "--data")]
    [InlineData(1, "no content folder", "--content", "/nonexistent/tarsk-content", "--urls", "http://127.0.0.1:0")]
    public void Bad_switches_end_with_one_line(int code, string message, params string[] args)
    {
        var (exit, _, stderr) = Run(args);
        Assert.Equal(code, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tarsk-services: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_port_in_use_ends_with_one_line()
    {
        // The system picks a free port, and the listener holds it until the method ends, so the
        // program is sure to find it taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port;
        var data = Path.Combine(Path.GetTempPath(), "tarsk-services-port-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, _, stderr) = Run("--urls", $"http://127.0.0.1:{port}", "--data", data);
            Assert.Equal(1, exit);
            Assert.Contains($"tarsk-services: cannot start on http://127.0.0.1:{port}", stderr);
            // Stack trace lines in .NET begin with this text, so an unhandled exception would show
            // up here.
            Assert.DoesNotContain("   at ", stderr);
        }
        finally
        {
            // The program may stop before it creates the folder.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
