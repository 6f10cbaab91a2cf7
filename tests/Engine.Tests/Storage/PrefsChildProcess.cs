/*
 * Starts PrefsChild.dll under the dotnet host and lets a test talk to it line by line. The
 * constructor launches it, ExpectLine and SendLine keep the two processes in step, and the test
 * ends it with Kill or WaitForExit. Dispose kills a child that is still running, so a failed test
 * leaves none behind.
 */
using Xunit;
using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>The PrefsChild helper run as a real separate process, with its standard streams redirected.</summary>
sealed class PrefsChildProcess : IDisposable
{
    // Only a guard so a broken child fails the test instead of hanging the run.
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    readonly Process _process;

    public PrefsChildProcess(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each entry itself, so a folder path with spaces stays one argument.
        info.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "PrefsChild.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        _process = Process.Start(info) ?? throw new InvalidOperationException("PrefsChild did not start");
    }

    public void ExpectLine(string expected)
    {
        var read = _process.StandardOutput.ReadLineAsync();
        Assert.True(read.Wait(Guard), $"PrefsChild printed nothing, waiting for '{expected}'");
        // ReadLineAsync gives null once the child closes its output, which fails here, with stderr
        // in the message if the child has exited.
        Assert.True(expected == read.Result, $"PrefsChild printed '{read.Result}' instead of '{expected}'; stderr: {StdErrIfExited()}");
    }

    public void SendLine(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Waiting for the end makes sure the child's file handles are closed before the test opens
        // the same store.
        Assert.True(_process.WaitForExit(Guard), "PrefsChild did not die");
    }

    /// <summary>Waits for the exit and returns the exit code and what it wrote to stderr.</summary>
    public (int Code, string Errors) WaitForExit()
    {
        // Reading starts before the wait, because a child that fills the stderr pipe would block
        // and never exit.
        var errors = _process.StandardError.ReadToEndAsync();
        Assert.True(_process.WaitForExit(Guard), "PrefsChild did not finish");
        _process.WaitForExit();
        return (_process.ExitCode, errors.Result);
    }

    /// <summary>
    /// ReadToEnd returns only when the stream closes, so on a running child it would hang the test.
    /// </summary>
    string StdErrIfExited() => _process.HasExited ? _process.StandardError.ReadToEnd() : "(still running)";

    /// <summary>
    /// Takes DOTNET_HOST_PATH if that file exists, then the current process if it is dotnet itself,
    /// and otherwise leaves the search to the PATH.
    /// </summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
