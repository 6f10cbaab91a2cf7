using System.Buffers.Binary;
using Xunit;

namespace Tarsk.Tests;

/// <summary>Scripted play holds the view at the size its solutions were made at, whatever the window's.</summary>
[Collection(WindowedProgramCollection.Name)]
public sealed class HeldViewTests : IDisposable
{
    readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Autoplay_in_a_small_window_clears_and_its_screenshot_keeps_the_held_size()
    {
        // the window shows the view drawn at its own smaller size; the screenshot frame draws the held size
        var server = RunningGame.StartServer(out var display);
        try
        {
            var shot = Path.Combine(_run.DataDir, "held.png");
            var (code, output, error) = _run.Start(["--autoplay", "1", "--window", "300x534", "--screenshot", shot],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(code == 0, $"exit {code}: {output} {error}");
            Assert.Contains("stage 1: cleared", output + error);
            var head = File.ReadAllBytes(shot)[..24];
            Assert.Equal((750u, 1334u), (BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20))));
        }
        finally
        {
            RunningGame.StopServer(server);
        }
    }
}
