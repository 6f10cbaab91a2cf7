using App.Tarsk.Verification;
using Engine;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Game;

public class StageSolutionTests(ITestOutputHelper output)
{
    /// <summary>
    /// What the lint finds in the shipped stages today, by stage: the layouts are mended against the water as it
    /// will behave, so until then these are known. A fault not listed here fails the test; so does a listed one
    /// that is gone (the list must shrink with the mending).
    /// </summary>
    static readonly Dictionary<int, string[]> KnownFaults = new()
    {
        [2] = ["tolerance"],
        [5] = ["no-stroke", "hidden"],
        [8] = ["hidden"],
        [12] = ["no-stroke"],
        [15] = ["stroke 1"],
        [17] = ["hidden"],
        [21] = ["hidden"],
        [22] = ["hidden"],
        [23] = ["hidden"],
        [24] = ["hidden"],
        [26] = ["hidden"],
        [27] = ["stroke 1", "hidden"],
        [28] = ["hidden"],
        [29] = ["hidden"],
        [30] = ["no-stroke", "stroke 1", "stroke 3", "hidden"],
    };

    [Fact]
    public void Every_shipped_stage_is_cleared_by_its_reference_under_several_seeds_and_passes_the_lint()
    {
        var assets = AssetLocator.Find();
        var stages = StageVerification.StagesIn(assets);
        Assert.NotEmpty(stages);
        var told = new List<(int stage, int thread)>();

        var reports = StageLint.LintAll(assets, stages, seeds: [1, 2], referenceSeeds: [1, 2, 3],
            finished: r => told.Add((r.Stage, Environment.CurrentManagedThreadId)));

        // Each stage is told as soon as it and the ones before it are done (by the runner that finished it, while
        // others still play), in stage order, not all at the end.
        Assert.Equal(stages, told.Select(t => t.stage));
        Assert.DoesNotContain(told, t => t.thread == Environment.CurrentManagedThreadId);
        foreach (var r in reports) output.WriteLine(r.Line);

        var notCleared = reports.Where(r => r.Reference != "cleared").Select(r => $"stage {r.Stage}: {r.Reference}").ToList();
        Assert.True(notCleared.Count == 0, string.Join("\n", notCleared));
        var unexpected = reports
            .Select(r => (r, found: r.Violations.Select(Rule).Distinct().Order().ToList(), known: KnownFaults.GetValueOrDefault(r.Stage, []).Order().ToList()))
            .Where(x => !x.found.SequenceEqual(x.known))
            .Select(x => $"stage {x.r.Stage}: lint finds [{string.Join(", ", x.found)}], known [{string.Join(", ", x.known)}]: {x.r.Line}")
            .ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }

    static string Rule(string violation) => violation switch
    {
        _ when violation.StartsWith("fills with no stroke", StringComparison.Ordinal) => "no-stroke",
        _ when violation.StartsWith("tolerance", StringComparison.Ordinal) => "tolerance",
        _ when violation.StartsWith("hidden", StringComparison.Ordinal) => "hidden",
        _ when violation.StartsWith("stroke ", StringComparison.Ordinal) => violation[..violation.IndexOf(" is", StringComparison.Ordinal)],
        _ => violation,
    };
}
