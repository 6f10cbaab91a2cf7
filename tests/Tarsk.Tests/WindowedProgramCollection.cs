using Xunit;

namespace Tarsk.Tests;

/// <summary>
/// Tests that run the program in a window go one at a time: each has an X server of its own, but two games drawing
/// on software GL at once with the rest of the suite slow each other past the tests' guards.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowedProgramCollection
{
    public const string Name = "windowed program";
}
