using Xunit;

namespace Tarsk.Tests;

/// <summary>
/// Tests that run the program in a window under `xvfb-run -a` go one at a time: two xvfb-run started together can
/// pick the same free display, and then one game's clicks land in the other's window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowedProgramCollection
{
    public const string Name = "windowed program";
}
