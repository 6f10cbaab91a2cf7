namespace Bench;

/// <summary>
/// One `tarsk-bench NAME` measurement. Implementations are found by reflection, so a new benchmark is one new
/// file. Output is one figure per line as `name: value unit`.
/// </summary>
public interface IBenchmark
{
    /// <summary>The word after `tarsk-bench`, e.g. "engine" or "physics".</summary>
    string Name { get; }

    /// <summary>What it measures, for `tarsk-bench --help`.</summary>
    string Description { get; }

    /// <summary>Runs the measurement; `args` are the words after the name. Returns the process exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}
